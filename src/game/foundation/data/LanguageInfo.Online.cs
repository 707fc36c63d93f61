/*
 * Reads the chat's labels through Text, which keys them by property name and caches them until
 * Load.
 */
namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The labels of the chat.
    public sealed partial class LanguageInfo
    {
        public string chatHint => Text();
        public string chatTab => Text();
        public string newsTab => Text();
        public string noLines => Text();
        public string reportLine => Text();
    }
}
