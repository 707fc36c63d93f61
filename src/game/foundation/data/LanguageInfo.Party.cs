namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The labels of the hero windows.
    public sealed partial class LanguageInfo
    {
        public string least => Text();
        public string most => Text();
        public string statHint => Text();
    }
}
