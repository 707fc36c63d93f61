using System.Xml;
using System.Xml.Linq;

namespace Stepstone.Game;

/// <summary>The game's tables, and its texts in the chosen language.</summary>
public sealed partial class XmlParse
{
    /// <param name="node">The document's root, which is only read, so players in one process can share it.</param>
    /// <param name="systemLanguage">Used until the player has chosen one.</param>
    /// <exception cref="InvalidDataException">An element is missing or unreadable; the message names it.</exception>
    public XmlParse(XElement node, Settings settings, string systemLanguage)
    {
        (this.node, this.settings) = (node, settings);
        mapStage = node.Child("Map/MapStage").Int("Stage");
        mapY = node.Child("Map/MapY").Int("Number");
        mapX = node.Child("Map/MapX").Int("Number");
        widthCount = Rows("Map/MapInfo/Height", row => row.Int("Width"));
        themeList = Rows("Theme/Chapter", theme => theme.Int("Number"));

        var outfits = Rows("EquipmentInfo/Colleague", outfit => outfit);
        colleagueInfo = [.. node.All("ColleagueInfo/Info").Select((row, kind) =>
            new ColleagueInfo(row, outfits.ElementAtOrDefault(kind) ?? throw row.Malformed("has no equipment")))];
        equipmentName = Rows("EquipmentInfo/Info", slot => slot.Text("Name"));
        equipmentInfo = [.. outfits.Select(Items)];
        var orders = equipmentInfo
            .Select(items => items.Select((item, kind) => new Sort(kind, item.rating)).Order().ToArray())
            .ToArray();
        equipmentRatingKind = [.. orders.Select(order => order.Select(item => item.kind).ToArray())];
        equipmentRatingChange = [.. orders.Select(RatingStarts)];

        relicsInfo = Rows("RelicsInfo/Info", row => new RelicsInfo(row));
        monsterInfo = Rows("MonsterInfo/Theme", theme => theme.Elements("Info").Select(row => new MonsterInfo(row)).ToArray());
        themeMonsterNumber = [.. monsterInfo.Select(theme => theme.Length)];
        subBossInfo = Rows("SubBossInfo/Info", row => new MonsterInfo(row));
        bossInfo = Rows("BossInfo/Info", row => new MonsterInfo(row));
        goldInfo = Rows("GoldInfo/Info", row => new MonsterInfo(row));
        missionInfo = Rows("MissionInfo/Info", row => new MissionInfo(row));
        questInfo = Rows("QuestInfo/Info", row => new QuestInfo(row));

        language = settings.GetString(LanguageSetting) is { Length: > 0 } chosen ? chosen : systemLanguage;
        Language();
    }

    public XElement node { get; }

    /// <summary>Stages in a chapter.</summary>
    public int mapStage { get; }

    public int mapY { get; }
    public int mapX { get; }

    /// <summary>The cells of each row of the battle grid.</summary>
    public int[] widthCount { get; }

    /// <summary>Rows of this parity are aligned; the others lie half a cell to the right.</summary>
    public int widthLow => widthCount[0] % 2;

    /// <summary>The chapters of each theme.</summary>
    public int[] themeList { get; }

    public int maxChapter => themeList.Sum();
    public ColleagueInfo[] colleagueInfo { get; }
    public RelicsInfo[] relicsInfo { get; }
    public string[] equipmentName { get; }

    /// <summary>By colleague kind, then item.</summary>
    public EquipmentInfo[][] equipmentInfo { get; }

    /// <summary>Each colleague kind's items, ordered by rating.</summary>
    public int[][] equipmentRatingKind { get; }

    /// <summary>Where in that order the ratings from 1 on begin, and last the number of items.</summary>
    public int[][] equipmentRatingChange { get; }

    public int[] themeMonsterNumber { get; }

    /// <summary>By theme, then monster.</summary>
    public MonsterInfo[][] monsterInfo { get; }

    public MonsterInfo[] subBossInfo { get; }
    public MonsterInfo[] bossInfo { get; }
    public MonsterInfo[] goldInfo { get; }
    public MissionInfo[] missionInfo { get; }
    public QuestInfo[] questInfo { get; }

    /// <summary>Reads the game-data document from a data folder.</summary>
    public static XElement XmlLoad(string dataFolder)
    {
        try
        {
            return XElement.Load(Path.Combine(dataFolder, "GameData.xml"), LoadOptions.SetLineInfo);
        }
        catch (XmlException error)
        {
            throw new InvalidDataException($"GameData: {error.Message}", error);
        }
    }

    public static Rating RatingReturn(string rating) => Word<Rating>(rating);

    /// <summary>The number of scroll grades.</summary>
    public int ScrollTotalNumber() => node.Child("ScrollInfo/Total").Int("Number");

    /// <summary>The kinds in one grade, for each scroll type.</summary>
    public int[] ScrollNumber() => Rows("ScrollInfo/Type", type => type.Int("Number"));

    /// <summary>One of a colleague kind's items. Every one within these ratings is equally likely.</summary>
    public int DrawItem(int kind, Rating lowest, Rating highest, RandomSource random)
    {
        int[] ratingStarts = [0, .. equipmentRatingChange[kind]];
        return equipmentRatingKind[kind][random.Range(ratingStarts[(int)lowest], ratingStarts[(int)highest + 1])];
    }

    T[] Rows<T>(string path, Func<XElement, T> read) =>
        node.All(path).Select(read).ToArray() is { Length: > 0 } rows ? rows : throw node.Malformed($"has no {path}");

    static EquipmentInfo[] Items(XElement outfit) => [.. outfit.Elements("EquipmentSetInfo")
        .SelectMany(set => set.Elements("Info").Select(row => new EquipmentInfo(row, RatingReturn(set.Text("Rating")))))];

    static int[] RatingStarts(Sort[] order)
    {
        var starts = new List<int>();
        for (int position = 0; position < order.Length; position++)
            if ((int)order[position].rating != starts.Count)
                starts.Add(position);
        return [.. starts, order.Length];
    }
}
