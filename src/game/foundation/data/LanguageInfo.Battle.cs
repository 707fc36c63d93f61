/*
 * Fetches a label each time its property is read, so a button that keeps the string goes on
 * showing the former language until it reads the property again. Reading a label whose element is
 * missing throws.
 */
namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The battle's buttons, and the hints that say what to click next.
    public sealed partial class LanguageInfo
    {
        public string actionAttack => Text();
        public string actionMove => Text();
        public string endTurn => Text();
        public string hintAction => Text();
        public string hintColleague => Text();
        public string hintMove => Text();
        public string hintNoTarget => Text();
        public string hintStartCell => Text();
        public string hintTarget => Text();
        public string oneTurn => Text();
        public string placeRandomly => Text();
        public string retreat => Text();
        public string toVillage => Text();
        public string turnNumber => Text();
    }
}
