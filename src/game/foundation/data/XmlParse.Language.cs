/*
 * Switches the game's texts to one of the languages in the data. A caller sets language and then
 * runs Language(), which stores the choice, finds the element of that name or falls back to
 * English, refills languageInfo, and writes names and descriptions into the game's data objects.
 * Texts are matched to those objects by position alone, so each language must list them in the
 * order of the game data, and the objects must exist before Language() runs.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Stepstone.Game;

public sealed partial class XmlParse
{
    public const string LanguageSetting = "Language";
    /// <summary>
    /// Has to equal the element's name exactly, since it is also used as a path below Language.
    /// </summary>
    public const string English = "English";

    readonly Settings settings;

    /// <summary>The chosen language's element name. Call <see cref="Language"/> after changing it.</summary>
    public string language { get; set; }

    /// <summary>The loaded language's position in <see cref="Languages"/>.</summary>
    public int languageKind { get; private set; }

    /// <summary>
    /// The object stays the same across languages, so it may be kept; strings taken from it may
    /// not.
    /// </summary>
    public LanguageInfo languageInfo { get; } = new();

    /// <summary>The shipped languages, each with what it calls itself.</summary>
    public IEnumerable<(string Name, string OwnName)> Languages => node.Child("Language").Elements()
        .OrderBy(shipped => shipped.Child("Info").Int("Language"))
        .Select(shipped => (shipped.Name.LocalName, shipped.Child("Info").Text("Name")));

    /// <summary>The shipped language that a culture speaks, else English.</summary>
    public static string LanguageOf(CultureInfo culture, XElement node) =>
        culture.EnglishName.Split(' ')[0] is var name && Shipped(node, name) is not null ? name : English;

    /// <summary>Loads the texts of <see cref="language"/>, or the English ones if it has none, and stores the choice.</summary>
    public void Language()
    {
        // Stores the name that was asked for, even where the English texts stand in for it.
        settings.SetString(LanguageSetting, language);
        var texts = Shipped(node, language) ?? node.Child($"Language/{English}");
        // This number also sorts Languages, so it is a position there only while the shipped
        // numbers run 0, 1, 2 and on without a gap.
        languageKind = texts.Child("Info").Int("Language");
        languageInfo.Load(texts);

        // Zip stops at the shorter list, so a colleague without an entry keeps the name it had
        // before.
        foreach (var (colleague, info) in colleagueInfo.Zip(texts.All("ColleagueInfo/Info")))
        {
            colleague.name = NameOf(info);
            colleague.avatarName = [.. info.Elements("AvatarInfo").Select(NameOf)];
            foreach (var (skill, text) in colleague.skillInfo.Zip(info.Elements("SkillInfo")))
                (skill.skillName, skill.skillInfo) = (NameOf(text), text.Optional("Info"));
        }
        foreach (var (relic, info) in relicsInfo.Zip(texts.All("RelicsInfo/Info")))
            (relic.name, relic.contents) = (NameOf(info), info.Optional("Contents"));
        // The item texts form one flat list, matched to the item rows laid end to end. If a row
        // held 15 items, the second row would begin at the 16th text, so one missing Info shifts
        // all the names after it.
        var itemTexts = texts.All("EquipmentInfo/Colleague/EquipmentSetInfo/Info");
        foreach (var (item, info) in equipmentInfo.SelectMany(items => items).Zip(itemTexts))
            item.name = NameOf(info);
        foreach (var (monsters, theme) in monsterInfo.Zip(texts.All("MonsterInfo/Theme")))
            NameMonsters(monsters, theme);
        NameMonsters(subBossInfo, texts.Child("SubBossInfo"));
        NameMonsters(bossInfo, texts.Child("BossInfo"));
        NameMonsters(goldInfo, texts.Child("GoldInfo"));
        foreach (var (mission, info) in missionInfo.Zip(texts.All("MissionInfo/Info")))
            mission.name = NameOf(info);
        foreach (var (quest, info) in questInfo.Zip(texts.All("QuestInfo/Info")))
            (quest.name, quest.contents) = (NameOf(info), info.Optional("Contents"));
    }

    /// <summary>
    /// The comparison is exact and heeds case. Null means that the language is not shipped, which
    /// both callers turn into English.
    /// </summary>
    static XElement? Shipped(XElement node, string name) =>
        node.Child("Language").Elements().FirstOrDefault(texts => texts.Name.LocalName == name);

    static string NameOf(XElement info) => info.Optional("Name");

    static void NameMonsters(MonsterInfo[] monsters, XElement names)
    {
        foreach (var (monster, info) in monsters.Zip(names.Elements("Info")))
            monster.name = NameOf(info);
    }
}
