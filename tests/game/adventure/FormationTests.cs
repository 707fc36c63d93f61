/*
 * Checks the screen on which the player arranges the party and reserves skills. Open brings a
 * player at stage 11 to that screen with colleagues 0, 1 and 2 in the first three slots. The tests
 * then click and drag as a player would, and compare the player's record, which Slots renders as
 * one character per slot.
 */
namespace Stepstone.Game.Tests;

public sealed class FormationTests : AdventureTest
{
    /// <summary>The colleague in each slot, with "-" for an empty one.</summary>
    string Slots => string.Concat(Enumerable.Range(0, Formation.PartySlots)
        .Select(slot => new Formation(Record).OccupantOf(slot)?.ToString() ?? "-"));

    [Fact]
    public void Clicks_and_drags_arrange_the_party_which_is_saved_on_closing()
    {
        Open();
        Assert.Equal("012--", Slots);
        Assert.Equal("0-2--", After("Deployment1"));
        // A drag onto a taken slot swaps the two if the dragged colleague is in the party already.
        // Colleague 1, dragged in from outside below, replaces colleague 0 instead, and a drag
        // onto its own slot changes nothing.
        Assert.Equal("2-0--", Dragging(0, slot: 2));
        Assert.Equal("--0-2", Dragging(2, slot: 4));
        Assert.Equal("--1-2", Dragging(1, slot: 2));
        Assert.Equal("--1-2", Dragging(1, slot: 2));
        // A click puts an absent colleague into the first free slot, here slot 0.
        Assert.Equal("0-1-2", After("Deployment0"));
        // The record lists the taken slots, not the colleagues, who are 0, 1 and 2.
        Assert.Equal([0, 2, 4], Record.colleagueDeployment);
        Assert.Equal(Texts.colleagueNone[2], player.Click("None3").Alert);

        Assert.Equal(Texts.partyAbility.Fill(10), player.Back().Alert);
        AssertSurvivesRestart();

        string After(string command)
        {
            player.Click(command);
            return Slots;
        }

        string Dragging(int colleague, int slot)
        {
            player.Drag(player.Find(Command.Of(Command.Deployment, colleague)),
                Game.formationScreen.Skills.Rows[slot].Node.WorldPosition);
            return Slots;
        }
    }

    [Fact]
    public void An_empty_party_cannot_leave_and_the_party_row_follows_the_change()
    {
        Open().Click("Deployment0", "Deployment1", "Deployment2").Back();
        // The refused Back leaves the screen open, so the next click can still refill the party.
        Assert.Equal(Texts.colleagueDeploymentCount, player.Alert);

        player.Click("Deployment2").Back();
        Assert.Equal(["Colleague2"], player.Clickable.Where(name => name.StartsWith(Command.Colleague)));
    }

    [Fact]
    public void Five_skills_can_be_reserved_and_are_saved_at_once()
    {
        Open().Click("Skill1", "Skill0", "Skill2", "Skill1", "Skill0", "Skill0", "Skill1", "Skill3", "Skill9");
        // Skill2 is not accepted, and the fifth reservation fills the row, so the later Skill1 is
        // ignored. Skill3 is skill 0 of colleague 1, and -1 marks a free place.
        Assert.Equal([1, 0, 1, 0, 0], Record.colleagueInfo[0].skillReservation);

        player.Click("Remove1", "Skill3", "Skill3");
        Assert.Equal([0, 0, -1, -1, -1], Record.colleagueInfo[1].skillReservation);
        AssertSurvivesRestart();
    }

    Player Open() => player.RestartAt(11, level: 10).GoToStage(11).Click(Command.Ok, Command.Deployment);
}
