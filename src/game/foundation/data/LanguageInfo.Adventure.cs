/*
 * Looks each label up by its property's own name with a capital first letter, so autoBattle reads
 * the element AutoBattle, and renaming the property means renaming that element too. The two
 * arrays pass their table's path instead and do not depend on their own names.
 */
namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The labels of the map, the stage window, the formation and the result.
    public sealed partial class LanguageInfo
    {
        public string autoBattle => Text();
        public string autoBattleLocked => Text();
        public string carryOn => Text();

        /// <summary>"#" is the chapter's number.</summary>
        public string chapterNumber => Text();

        public string defeat => Text();
        public string[] difficultyName => Table("DifficultyName");
        public string formation => Text();
        public string[] formationName => Table("FormationName");
        public string formationHint => Text();
        public string newMark => Text();
        public string party => Text();
        public string quakeMark => Text();
        public string mutationMark => Text();
        public string reservationHint => Text();
        public string startBattle => Text();
        public string topScorer => Text();
    }
}
