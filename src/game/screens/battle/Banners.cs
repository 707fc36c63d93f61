/*
 * Shows the two passing messages of a battle: the opening title with its missions, and single
 * lines of news. The title fades by a tween that starts when its node is switched on, so Show only
 * fills in the texts and shows it. News is timed by a routine instead, which each new line starts
 * afresh.
 */
namespace Stepstone.Game;

/// <summary>The title that opens a battle or a tower floor, with a stage's missions under it.</summary>
public sealed class TitleBanner : IHasNode
{
    public const float Seconds = 2;

    readonly Label caption;
    readonly Label title;
    readonly MissionLines missions;
    readonly Node missionPanel;

    public TitleBanner(Kit kit)
    {
        (caption, title, missions) = (kit.Outlined(size: 56), kit.Outlined(size: Kit.HeadingText), new(kit));
        missionPanel = Kit.Panel(missions.Node).Wide(640);
        // Plays on switching on and reaches the children, so the title and its missions fade as
        // one.
        var fade = new TweenAlpha
        {
            to = 1,
            duration = Seconds,
            curve = Curves.Plateau(0.12f),
            children = true,
            playOnSwitchOn = true,
        };
        Node = Kit.Column(16, Kit.Column(0, caption, title).Padded(0, 16).With(Kit.Patch(Palette.Scrim, radius: 0)), missionPanel)
            .Wide(Host.CanvasSize.X).With(fade).Hidden();
    }

    public Node Node { get; }

    /// <summary>
    /// With no lines the surrounding panel is hidden too, since MissionLines hides only its own
    /// node.
    /// </summary>
    public void Show(string captionText, string titleText, IReadOnlyList<MissionLine> lines)
    {
        missions.Show(lines);
        (caption.Text, title.Text, missionPanel.Shown, Node.Shown) = (captionText, titleText, lines.Count > 0, true);
    }
}

/// <summary>A line of news: a quake, or what a debuff does. A new one replaces the last.</summary>
public sealed class NewsBanner : Component
{
    const float Seconds = 2.5f;

    readonly Node battleInfoObject;
    readonly Node quakeIcon;
    readonly Label battleInfoText;

    public NewsBanner(Kit kit)
    {
        (quakeIcon, battleInfoText) = (kit.Icon(Icon.Quake, 56), kit.Paragraph(size: Kit.LargeText));
        battleInfoObject = Kit.Row(16, quakeIcon, battleInfoText.Growing()).Padded(28, 24).Wide(640).With(Kit.Slab(Palette.Panel))
            .Hidden();
        this.Holding(battleInfoObject).At(0, 96);
    }

    public void BattleInfo(string contents, bool earthquake)
    {
        (battleInfoText.Text, quakeIcon.Shown) = (contents, earthquake);
        // An earlier line's wait would otherwise hide this one too soon: with news at 0 and 2
        // seconds, the second would go at 2.5 instead of 4.5.
        StopRoutine(nameof(BattleInfoEffect));
        StartRoutine(nameof(BattleInfoEffect), BattleInfoEffect());
    }

    /// <summary>
    /// A line cut short by leaving the screen must not be there when the screen returns.
    /// </summary>
    protected override void OnSwitchOff() => battleInfoObject.Hide();

    IEnumerator<Wait> BattleInfoEffect()
    {
        battleInfoObject.Show();
        yield return Wait.RealSeconds(Seconds);
        battleInfoObject.Hide();
    }
}
