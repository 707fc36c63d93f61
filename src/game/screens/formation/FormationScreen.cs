namespace Stepstone.Game;

/// <summary>The owned colleagues, beside the slots that they are clicked or dragged into.</summary>
public sealed class FormationScreen
{
    const float PanelHeight = 600;
    const float PanelY = -40;
    const float RosterX = -544;
    const float RosterPitch = 108;

    /// <summary>How far from a slot's middle a colleague may be let go.</summary>
    const float DropReach = 72;

    readonly ResourceManager art;
    readonly (ItemCard Card, Node Check, Node Padlock, ButtonDrag Drag)[] colleagueIconUI;

    /// <param name="dropped">Takes the point where a colleague was let go, and its index.</param>
    public FormationScreen(Kit kit, Action<Vector2, int> dropped)
    {
        (art, Shape, Skills) = (kit.Art, new(kit), new(kit));
        colleagueIconUI = [.. Enumerable.Range(0, Formation.PartySlots).Select(index =>
        {
            var (check, padlock) = (kit.Icon(Icon.Check, 36).Docked(Anchors.BottomRight, 8, -6).Node, kit.Icon(Icon.Lock).Node);
            var card = new ItemCard(kit, 96).Holding(check, padlock)
                .At(RosterX, PanelY + (Formation.PartySlots / 2 - index) * RosterPitch);
            return (card, check, padlock, card.Node.Attach(new ButtonDrag(index, kit.Clickable("", card).Button, dropped)));
        })];

        colleagueDeploymentObject = kit.Page(Kit.Backdrop(art.Room(Room.HeroHall)), kit.Title(texts => texts.formation),
            Kit.Slab(Palette.Panel).Sized(144, PanelHeight).At(RosterX, PanelY),
            Kit.Panel(kit.Paragraph(texts => texts.formationHint), Shape.Node, Skills.Node).Padded(28, 16)
                .Sized(1072, PanelHeight).At(80, PanelY),
            // A dragged card is brought to the front of its siblings, so these stand in no layout.
            Kit.Stack([.. colleagueIconUI.Select(icon => icon.Card.Node)]));
    }

    public Node colleagueDeploymentObject { get; }
    public ShapeView Shape { get; }
    public SkillView Skills { get; }

    public void Open(bool shape) =>
        (Shape.Node.Shown, Skills.Node.Shown, colleagueDeploymentObject.Shown) = (shape, !shape, true);

    public void ShowRoster(IReadOnlyList<(Sprite Portrait, bool Deployed)> owned)
    {
        foreach (var (index, (card, check, padlock, drag)) in colleagueIconUI.Index())
        {
            bool has = drag.Enabled = index < owned.Count;
            card.Named(Command.Of(has ? Command.Deployment : Command.None, index))
                .Show(has ? owned[index].Portrait : art.colleagueBlankSprite);
            (check.Shown, padlock.Shown) = (has && owned[index].Deployed, !has);
        }
    }

    /// <summary>The slot of the open view that lies under a point, if any does.</summary>
    public int? SlotAt(Vector2 point)
    {
        if (Skills.Node.Shown)
            return Array.FindIndex(Skills.Rows, row => row.Node.Contains(row.Node.FromWorld(point))) is >= 0 and var slot
                ? slot
                : null;
        var nearest = Shape.colleagueDeploymentTransform.Select(place => Vector2.Distance(place.WorldPosition, point)).Index()
            .MinBy(place => place.Item);
        return nearest.Item < DropReach ? nearest.Index : null;
    }
}
