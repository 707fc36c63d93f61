/*
 * Hands out the loaded language's texts by two routes. Single texts and flat tables are searched
 * for on first read and cached, while the chapter, stage, obstacle and store scroll names are
 * built at once by Load. XmlParse.Language calls Load, which swaps the node and empties both
 * caches, so that the same object then answers in the new language. Before the first Load the node
 * is empty: Text and Table throw, and the prebuilt arrays have no entries.
 */
using System.Runtime.CompilerServices;
using System.Xml.Linq;

namespace Stepstone.Game;

public sealed partial class XmlParse
{
    /// <summary>
    /// The texts of the chosen language. It is one object for the whole run, refilled when the language changes.
    /// </summary>
    public sealed partial class LanguageInfo
    {
        const string Name = "Name";
        const string Contents = "Contents";

        readonly Dictionary<string, string> texts = [];
        /// <summary>
        /// The attribute is part of the key because guildTier and guildTierConditions share the
        /// path GuildTier; with the path alone, whichever was read first would be returned for
        /// both.
        /// </summary>
        readonly Dictionary<(string Path, string Attribute), string[]> tables = [];
        XElement languageNode = new("LanguageInfo");

        public string[] ability => Table("Ability");
        public string[] battleResult => Table("BattleResult");
        public string[] buffAbility => Table("BuffAbility");
        public string[] cartelConditions => Table("CartelConditions");
        public string[] colleagueNone => Table("ColleagueNone");
        public string[] dayOfWeek => Table("DayOfWeek");
        public string[] equipment => Table("Equipment");
        public string[] guildTier => Table("GuildTier");
        /// <summary>
        /// Comes from the same Info elements as guildTier, so entry i here describes entry i there.
        /// </summary>
        public string[] guildTierConditions => Table("GuildTier", Contents);
        public string[] mailContents => Table("MailContents");
        public string[] noticeRewardContents => Table("NoticeRewardContents");
        public string[] notificationName => Table("Notification");
        public string[] notificationContents => Table("Notification", Contents);
        public string[] npcName => Table("Npc");
        public string[] openDifficulty => Table("OpenDifficulty");
        public string[] rankType => Table("RankType");
        public string[] ratingSort => Table("RatingSort");
        public string[] relicsAbility => Table("RelicsAbility");
        public string[] relicsChoice => Table("RelicsChoice");
        public string[] reviewContents => Table("Review");
        public string[] reviewButton => Table("ReviewButton");
        public string[] scrollInfo => Table("Scroll");
        public string[] stageFailure => Table("StageFailure");
        public string[] stat => Table("Stat");
        public string[] storeName => Table("StoreInfo");
        /// <summary>
        /// Takes only the Info children directly under Scroll. Those inside its Type children are
        /// read by Nested into storeScrollName.
        /// </summary>
        public string[] storeScrollType => Table("StoreInfo/Scroll");
        public string[] luxuryBoxName => Table("StoreInfo/Pieces/LuxuryBox");
        public string[] normalBoxName => Table("StoreInfo/Pieces/NormalBox");
        public string[] storeRelicsName => Table("StoreInfo/Relics");
        public string[] tier => Table("Tier");
        public string[] tierConditions => Table("Tier", Contents);
        public string[] windowName => Table("WindowInfo");
        public string[] worldName => Table("WorldInfo");

        public string[] chapter { get; private set; } = [];

        /// <summary>By chapter x stages a chapter + stage.</summary>
        public string[] stageName { get; private set; } = [];

        /// <summary>By theme, then obstacle kind.</summary>
        public string[][] obstaclesName { get; private set; } = [];
        /// <summary>
        /// Built from the same elements as obstaclesName, so one pair of indexes serves both.
        /// </summary>
        public string[][] obstaclesContents { get; private set; } = [];

        /// <summary>By scroll type, then flat kind.</summary>
        public string[][] storeScrollName { get; private set; } = [];
        public string[][] storeScrollContents { get; private set; } = [];

        /// <summary>
        /// Arrays handed out earlier are replaced and not rewritten, so whoever keeps one must read
        /// the property again after this.
        /// </summary>
        internal void Load(XElement language)
        {
            languageNode = language.Child("LanguageInfo");
            // Text and Table look in these caches first and would go on returning the former
            // language if they were not emptied.
            texts.Clear();
            tables.Clear();
            var chapters = languageNode.All("StageInfo/Info").ToList();
            chapter = [.. chapters.Select(info => info.Child("Chapter").Optional(Name))];
            // The stages of all chapters are joined into one list, so the index works only while
            // each chapter has the same number of stages. With 10 a chapter, stage 3 of chapter 2,
            // both counted from 0, is at 2 x 10 + 3 = 23.
            stageName = [.. chapters.SelectMany(info => info.Elements("Stage")).Select(stage => stage.Optional(Name))];
            (obstaclesName, obstaclesContents) = (Nested("Obstacles", Name), Nested("Obstacles", Contents));
            (storeScrollName, storeScrollContents) = (Nested("StoreInfo/Scroll", Name), Nested("StoreInfo/Scroll", Contents));
        }

        /// <summary>
        /// The compiler fills in the name of the calling property, so call this without an argument
        /// and straight from that property.
        /// </summary>
        string Text([CallerMemberName] string name = "") => texts.TryGetValue(name, out string? text)
            ? text
            : texts[name] = Find(char.ToUpperInvariant(name[0]) + name[1..], isTable: false).Value;

        /// <summary>
        /// Returns the cached array itself: a change made by one reader would be seen by the others
        /// until the next Load.
        /// </summary>
        string[] Table(string path, string attribute = Name) => tables.TryGetValue((path, attribute), out string[]? table)
            ? table
            : tables[(path, attribute)] = Entries(Find(path, isTable: true), attribute);

        // A text and a table may have the same name.
        XElement Find(string path, bool isTable) =>
            languageNode.All(path).FirstOrDefault(found => found.HasElements == isTable)
                ?? throw languageNode.Malformed($"has no {path}");

        /// <summary>
        /// Makes one row for each Type element, in document order; rows may differ in length.
        /// </summary>
        string[][] Nested(string path, string attribute) =>
            [.. languageNode.All(path + "/Type").Select(type => Entries(type, attribute))];

        static string[] Entries(XElement table, string attribute) =>
            [.. table.Elements("Info").Select(info => info.Optional(attribute))];
    }
}
