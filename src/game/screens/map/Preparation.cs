namespace Stepstone.Game;

// The parts that the windows before a stage, a tower run, a trial and a duel share.

/// <summary>One kind of enemy, which opens its information panel.</summary>
public sealed class StageMonsterInfo : Component
{
    public const float Size = 80;

    public StageMonsterInfo(Kit kit, string command, Sprite icon, string number, bool isNew = false)
    {
        var card = new ItemCard(kit, Size);
        card.Show(icon, corner: number);
        newObject = Kit.Row(0, kit.Outlined(texts => texts.newMark, Kit.SmallText)).Padded(8, 0)
            .With(Kit.Patch(Palette.Danger.Face)).Docked(Anchors.TopLeft, -6, 10);
        newObject.Shown = isNew;
        kit.Clickable(command, card.Holding(newObject).With(this));
    }

    public Node newObject { get; }
}

/// <summary>The name of a side, with its average combat power.</summary>
public sealed class PowerLine : IHasNode
{
    readonly Label power;

    public PowerLine(Kit kit, Caption side)
    {
        power = kit.Text(size: Kit.LargeText);
        Node = Kit.Row(8, kit.Text(side, Kit.LargeText), Kit.Spacer(), kit.Note(texts => texts.averageCombatPower),
            kit.Icon(Icon.CombatPower, 32), power);
    }

    public Node Node { get; }

    public void Show(string combatPower) => power.Text = combatPower;
}

/// <summary>The deployed colleagues, their strength and the way to the formation.</summary>
public sealed class PartyRow : Component
{
    readonly Sprite emptyPlace;
    readonly (ItemCard Card, CommandButton Button)[] places;
    readonly PowerLine power;
    readonly Label partyAbilityText;

    /// <param name="isOwn">False for an opponent's party, which has no formation to change.</param>
    public PartyRow(Kit kit, bool isOwn = true)
    {
        IsOwn = isOwn;
        (emptyPlace, power, partyAbilityText) =
            (kit.Art.colleagueBlankSprite, new(kit, texts => texts.party), kit.Paragraph(align: Align.Start));
        places = [.. Enumerable.Range(0, Formation.PartySlots).Select(_ => new ItemCard(kit, 96))
            .Select(card => (card, kit.Clickable("", card)))];
        var formation =
            kit.Button(Command.Deployment, Palette.Neutral, kit.Icon(Icon.Party), kit.ButtonLabel(texts => texts.formation));
        formation.Node.Shown = isOwn;
        Kit.Column(8,
            power.Node,
            Kit.Well(Kit.Row(8, [.. places.Select(place => place.Card.Node)])),
            Kit.Row(16, partyAbilityText.Growing(), formation)).With(this);
    }

    public bool IsOwn { get; }

    public void Show(IReadOnlyList<(int Colleague, Sprite Portrait)> party, string combatPower, string partyAbility)
    {
        power.Show(combatPower);
        partyAbilityText.Text = partyAbility;
        foreach (var (place, (card, button)) in places.Index())
        {
            button.Interactable = place < party.Count;
            button.Named(button.Interactable
                ? Command.Of(IsOwn ? Command.Colleague : Command.Monster, party[place].Colleague) : "");
            card.Show(button.Interactable ? party[place].Portrait : emptyPlace);
        }
    }
}

/// <summary>The switch of automatic play with its fatigue, and the start button, along the bottom of the screen.</summary>
public sealed class StartBar : IHasNode
{
    readonly CommandButton auto;
    readonly Node check;
    readonly Node staminaObject;
    readonly Node lockedNote;

    /// <param name="locked">Says why automatic play is not allowed.</param>
    public StartBar(Kit kit, Caption locked)
    {
        check = kit.Icon(Icon.Check, 32);
        auto = kit.Button(Command.Auto, Palette.Neutral, kit.Icon(Icon.Auto), kit.ButtonLabel(texts => texts.autoBattle), check);
        staminaObject = Kit.Pill(new FatigueGauge(kit));
        lockedNote = Kit.Pill(kit.Icon(Icon.Lock, 32), kit.Outlined(locked));
        var start = kit.Button(Command.Start, Palette.Main, kit.Icon(Icon.Attack, 48), kit.Title(texts => texts.startBattle))
            .Sized(296, 80);
        Node = Kit.Row(16, auto, staminaObject, lockedNote, Kit.Spacer(), start).Wide(1232).Docked(Anchors.Bottom, y: 24);
    }

    public Node Node { get; }

    public void Show(bool automatic, bool allowed = true)
    {
        (auto.Node.Shown, lockedNote.Shown, check.Shown, staminaObject.Shown) = (allowed, !allowed, automatic, automatic);
        auto.Tone = automatic ? Palette.Health : Palette.Neutral;
    }
}
