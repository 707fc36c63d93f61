/*
 * Lays out the view before a battle: mission and party on one side, enemies, obstacles and
 * warnings on the other. ShowGround and ShowEnemies can be called in either order, as each refills
 * its own list of cards and neither makes the window visible. Missions, party, start bar and
 * header are exposed for the caller to fill directly.
 */
namespace Stepstone.Game;

/// <summary>What awaits the party in a stage, and the party that will meet it.</summary>
public sealed class StageWindow
{
    const float PanelWidth = 608;
    const float PanelHeight = 480;
    const int CardsInRow = 4;
    const float CardSize = 104;

    // A stage lists up to four kinds of obstacle and may draw two kinds of debuff besides: six in one row.
    const int ObstaclesInRow = 6;
    /// <summary>
    /// Both card lists must fit the panel's width of 608. Six obstacles take 6 * 80 + 5 * 8 = 520,
    /// and four enemies take 4 * 104 + 3 * 16 = 464, which leaves room for the padding.
    /// </summary>
    const float ObstacleSize = 80;
    const float Gap = 16;
    const float ObstacleGap = 8;

    readonly Kit kit;
    readonly Image scenery = Kit.Backdrop(null);
    readonly Node stageMonsterListTransform = Cards(CardsInRow, CardSize, Gap);
    readonly Node stageObstaclesListTransform = Cards(ObstaclesInRow, ObstacleSize, ObstacleGap);
    readonly PowerLine enemyPower;
    readonly Node obstaclesPart;
    readonly Node quakeMark;
    readonly Node mutationMark;

    public StageWindow(Kit kit)
    {
        this.kit = kit;
        (Header, Missions, Party, enemyPower) = (new(kit), new(kit), new(kit), new(kit, texts => texts.monster));
        StartBar = new(kit, locked: texts => texts.autoBattleLocked);
        (quakeMark, mutationMark) =
            (Mark(Icon.Quake, texts => texts.quakeMark), Mark(Icon.Mutation, texts => texts.mutationMark));
        obstaclesPart = Kit.Column(8, Caption(texts => texts.obstacles), Kit.Well(Kit.Column(0, stageObstaclesListTransform)));

        stageInfoObject = Kit.Stack(
            scenery,
            Kit.Row(16,
                Side(Kit.Column(8, Caption(texts => texts.mission), Missions.Node), Party),
                Side(Kit.Column(8, enemyPower.Node, Kit.Well(Kit.Column(0, stageMonsterListTransform))), obstaclesPart,
                    Kit.Row(16, quakeMark, mutationMark).Justified(Align.Start)))
                .At(0, 0),
            StartBar.Node,
            Header.Node).Hidden();

        // The fixed size keeps both sides equally large, even when the obstacles or the marks are
        // hidden.
        Node Side(params ReadOnlySpan<Node> parts) => Kit.Panel(parts).Justified(Align.Start).Sized(PanelWidth, PanelHeight);

        Node Caption(Caption name) => kit.Text(name, Kit.LargeText, Align.Start);

        Node Mark(Icon icon, Caption warning) => Kit.Row(8, kit.Icon(icon, 36), kit.Text(warning));
    }

    public Node stageInfoObject { get; }
    public MapHeader Header { get; }
    public MissionLines Missions { get; }
    public PartyRow Party { get; }
    public StartBar StartBar { get; }

    public void ShowGround(int theme, BattleMap map)
    {
        scenery.Sprite = kit.Art.Scenery(theme);
        (quakeMark.Shown, mutationMark.Shown, obstaclesPart.Shown) =
            (map.earthquake, map.mutation, map.obstaclesKindList.Count > 0);
        // The command carries the position in the map's list of kinds, not the kind itself, so
        // whoever handles it must look the kind up in that same list.
        Refill(stageObstaclesListTransform, map.obstaclesKindList.Select((kind, index) =>
        {
            var card = new ItemCard(kit, ObstacleSize);
            card.Show(kit.Art.Obstacle(theme, kind).Trimmed);
            return kit.Clickable(Command.Of(Command.Obstacles, index), card).Node;
        }));
    }

    /// <summary>
    /// Here too the command holds the enemy's place in the sequence, so its order must match the
    /// one that the click is resolved against.
    /// </summary>
    public void ShowEnemies(string combatPower, IEnumerable<(Sprite Icon, int Number, bool New)> enemies)
    {
        enemyPower.Show(combatPower);
        Refill(stageMonsterListTransform, enemies.Select((enemy, index) =>
            new StageMonsterInfo(kit, Command.Of(Command.Monster, index), enemy.Icon, $"x {enemy.Number}", enemy.New).Node));
    }

    static Node Cards(int inRow, float size, float gap) => Kit.Grid(inRow, new(size), gap).Justified(Align.Start);

    /// <summary>
    /// Walks over a copy of the children, so that destroying a card cannot disturb the loop. The
    /// cards arrive as a lazy query and are built only when spread into Add, after the old ones are
    /// destroyed. An empty sequence just clears the list.
    /// </summary>
    static void Refill(Node list, IEnumerable<Node> cards)
    {
        list.Children.ToList().ForEach(card => card.Destroy());
        list.Add([.. cards]);
    }
}
