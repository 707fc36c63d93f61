namespace Stepstone.Game;

/// <summary>The turn, the enemies left and the boss's HP along the top, with the speed menu and the way out.</summary>
public sealed class StatusBar : IHasNode
{
    const float SpeedIconSize = 42;

    readonly Label countdownText;
    readonly Node countdown;

    public StatusBar(Kit kit)
    {
        (battleTurnText, battleMonsterNumberText) = (kit.Outlined(size: Kit.LargeText), kit.Outlined(size: Kit.LargeText));
        bossHpGaugeUI = new Gauge(kit, Palette.Danger).Wide(300);
        countdownText = kit.Outlined(size: Kit.LargeText);
        countdown = Kit.Pill(kit.Icon(Icon.Warning, 32), countdownText).Wide(96).Docked(Anchors.Right, x: 104).Hidden();
        bossHpGaugeObject = Kit.Row(4, bossIconUI, bossHpGaugeUI, countdown).With(bossTweenScale);
        speedButton = SpeedButton(Command.Speed, speedIconUI);
        speedIconObject = Kit.Row(8, [.. speedUI.Select((icon, choice) => SpeedButton(Command.Of(Command.Speed, choice), icon))]);
        optionIconObject = kit.IconButton(Command.Option, Icon.Options);
        abstentionIconObject = kit.IconButton(Command.Abstention, Icon.Flag, Palette.Danger);
        Counters = Kit.Column(4,
            Kit.Row(8, Kit.Pill(battleTurnText), Kit.Pill(kit.Icon(Icon.Skull, 32), battleMonsterNumberText)),
            bossHpGaugeObject).Docked(Anchors.Top, y: -Kit.Margin);
        Node = Kit.Stack(
            Counters,
            Kit.Row(8, speedIconObject, speedButton, optionIconObject, abstentionIconObject)
                .Docked(Anchors.TopRight, -Kit.Margin, -Kit.Margin));

        Node SpeedButton(string command, Image icon) => kit.Button(command, Palette.Neutral, icon).Wide(Kit.ButtonHeight);
    }

    public Node Node { get; }

    /// <summary>The turn, the enemies left and the boss's HP, in the middle of the top.</summary>
    public Node Counters { get; }

    public Label battleTurnText { get; }
    public Label battleMonsterNumberText { get; }

    public Node bossHpGaugeObject { get; }
    public Gauge bossHpGaugeUI { get; }
    public Image bossIconUI { get; } = Kit.Picture(null, 56);
    public TweenScale bossTweenScale { get; } = new()
    {
        from = Vector2.One,
        to = new(1.15f),
        duration = 2,
        curve = Curves.Pulse,
        realTime = true,
    };

    public Node speedButton { get; }
    public Image speedIconUI { get; } = Kit.Picture(null, SpeedIconSize);

    /// <summary>The menu of the two other speeds.</summary>
    public Node speedIconObject { get; }
    public Image[] speedUI { get; } = [Kit.Picture(null, SpeedIconSize), Kit.Picture(null, SpeedIconSize)];

    public Node optionIconObject { get; }
    public Node abstentionIconObject { get; }

    /// <summary>Warns of the turns until the boss strikes, even while it is out of view; 0 takes the warning away.</summary>
    public void ShowBossCountdown(int turns) => (countdownText.Text, countdown.Shown) = ($"{turns}", turns > 0);
}
