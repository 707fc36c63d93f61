namespace Stepstone.Game;

/// <summary>The board under its sky, and everything that the player fights with.</summary>
public sealed class BattleScreen
{
    public BattleScreen(Kit kit, BattleGrid grid, Camera boardCamera)
    {
        Board = new(kit.Art, grid, kit.Report);
        Effects = new(kit, Board.battleTransform);
        (SkillEffects, SkillPanel) = (new(kit.Art, Board.battleTransform), new(kit));
        (Status, UnitPanel, Actions, Deployment, Auto) = (new(kit), new(kit), new(kit), new(kit), new(kit));
        (Title, News, Coin, Saving) = (new(kit), new(kit), new(kit), new(kit));
        battleRaycaster = new(boardCamera, LayerMask.Board);
        battleObject = Kit.Stack(
            Sky,
            battleRaycaster.Holding(Board.Node),
            Status.Node,
            UnitPanel,
            Actions.Node,
            SkillPanel.Node,
            Deployment.Node,
            Auto.Node,
            News,
            Title.Node,
            Coin.Node).Hidden();
    }

    public Node battleObject { get; }

    /// <summary>The board's layer, and its ray tester.</summary>
    public Layer battleRaycaster { get; }

    public Image Sky { get; } = new Image { KeepsAspect = false }.Stretched();
    public BoardView Board { get; }
    public BoardEffects Effects { get; }
    public SkillEffects SkillEffects { get; }
    public SkillPanel SkillPanel { get; }
    public StatusBar Status { get; }
    public UnitPanel UnitPanel { get; }
    public ActionBar Actions { get; }
    public DeploymentBar Deployment { get; }
    public AutoBar Auto { get; }
    public TitleBanner Title { get; }
    public NewsBanner News { get; }
    public CoinToss Coin { get; }

    /// <summary>It replaces the whole game, so it hangs on a layer of its own.</summary>
    public SavingCover Saving { get; }

    /// <summary>Shows the screen as a battle begins: an empty board, and no control but the way out.</summary>
    public void Open(bool duel)
    {
        Effects.Clear();
        foreach (var node in (Node[])[Actions.Node, Deployment.Node, Auto.Node, Title.Node, Coin.Node])
            node.Hide();
        Status.bossHpGaugeObject.Shown = Status.speedButton.Shown = Status.speedIconObject.Shown = false;
        (Status.optionIconObject.Shown, Status.abstentionIconObject.Shown) = (!duel, duel);
        battleObject.Shown = battleRaycaster.TakesTouches = true;
    }
}
