/*
 * Stacks one SlotRow for each party slot above a note. The rows start with empty pictures, and
 * SlotRow.Show fills one from a colleague's data. A row's index in Rows is its slot, which
 * FormationScreen.SlotAt relies on when it looks for the row under a point.
 */
namespace Stepstone.Game;

/// <summary>Each slot's colleague with its skills, and the order in which automatic play is to use them.</summary>
public sealed class SkillView : IHasNode
{
    public SkillView(Kit kit)
    {
        Rows = [.. Enumerable.Range(0, Formation.PartySlots).Select(slot => new SlotRow(kit, slot))];
        Node = Kit.Column(6, [.. Rows.Select(row => row.Node), kit.Note(texts => texts.reservationHint)]);
    }

    public Node Node { get; }
    public SlotRow[] Rows { get; }

    /// <summary>
    /// Shows, from left to right, the portrait, the skill buttons, the reserved skills in their
    /// order and the button that removes.
    /// </summary>
    public sealed class SlotRow : IHasNode
    {
        const float IconSize = 68;

        readonly ResourceManager art;
        readonly Image colleagueDeploymentIconUI = Kit.Picture(null, 72);
        readonly (Image Picture, CommandButton Button)[] skillDeploymentIconUI;
        readonly Image[] skillReservationUI =
            [.. Enumerable.Range(0, ColleagueInfoData.Reservations).Select(_ => Kit.Picture(null, IconSize))];
        readonly CommandButton remove;

        public SlotRow(Kit kit, int slot)
        {
            art = kit.Art;
            // Skill numbers run on through all the rows, so a command's number gives both slot and
            // skill: slot 1 starts at ColleagueInfoData.Skills, where slot 0 ended.
            int first = slot * ColleagueInfoData.Skills;
            skillDeploymentIconUI = [.. Enumerable.Range(first, ColleagueInfoData.Skills).Select(number =>
            {
                var picture = Kit.Picture(null, IconSize);
                return (picture, kit.Clickable(Command.Of(Command.Skill, number), picture));
            })];
            remove = kit.IconButton(Command.Of(Command.Remove, slot), Icon.Trash);
            Node = Kit.Card(Kit.Row(8,
            [
                colleagueDeploymentIconUI,
                Kit.Spacer(),
                .. skillDeploymentIconUI.Select(skill => skill.Picture.Node),
                Kit.Spacer(),
                kit.Icon(Icon.Right, 32),
                Kit.Spacer(),
                .. skillReservationUI.Select(place => place.Node),
                Kit.Spacer(),
                remove,
            ]));
        }

        public Node Node { get; }

        /// <param name="colleague">Null for an empty slot, all of whose places are blank.</param>
        public void Show(GameManager.ColleagueData? colleague, Sprite? portrait)
        {
            colleagueDeploymentIconUI.Sprite = portrait ?? art.boxSprite;
            // With no colleague the comparison is against null and so false, which disables the
            // button without a separate check.
            remove.Interactable = colleague?.skillMaxReservation > 0;
            foreach (var (skill, (picture, button)) in skillDeploymentIconUI.Index())
            {
                button.Interactable = skill < colleague?.skillType;
                // Tells three cases apart: blank without a colleague, the skill's own icon below
                // skillType, and otherwise a sprite that stands for the locked skill. Those
                // sprites begin at the second skill, hence the minus one: with a skillType of 1,
                // skill 1 shows skillLvSprites[0].
                picture.Sprite = colleague is null ? art.boxSprite
                    : button.Interactable ? art.SkillIcon(colleague.ColleagueKind(), skill)
                    : art.skillLvSprites[skill - 1];
            }
            foreach (var (place, picture) in skillReservationUI.Index())
            {
                // A reservation is read only for places below the colleague's maximum; its value
                // is the skill index that picks the icon.
                picture.Sprite = colleague is not null && place < colleague.skillMaxReservation
                    ? art.SkillIcon(colleague.ColleagueKind(), colleague.SkillReservation(place))
                    : art.boxSprite;
            }
        }
    }
}
