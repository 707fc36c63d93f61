/*
 * Ties two of its tables to enums by order alone: entry 0 of scrollSort belongs to the ScrollType
 * of value 0, and storePatter follows StoreTab in the same way. Moving an Info child shifts the
 * labels without any error.
 */
namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The labels of the store.
    public sealed partial class LanguageInfo
    {
        public string avatarBonus => Text();
        public string free => Text();
        public string inviteFriend => Text();
        public string nameChange => Text();
        public string nameChangeContents => Text();
        public string piecesOf => Text();
        public string relicDrawContents => Text();
        public string relicsHeld => Text();
        public string scrollGive => Text();
        public string scrollReceive => Text();

        /// <summary>By <see cref="ScrollType"/>.</summary>
        public string[] scrollSort => Table("ScrollSort");

        /// <summary>What the merchant says, by <see cref="StoreTab"/>.</summary>
        public string[] storePatter => Table("StorePatter");
    }
}
