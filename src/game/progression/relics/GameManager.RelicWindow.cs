namespace Stepstone.Game;

// What the relic window shows, and the choice of a relic or of materials.
public sealed partial class GameManager
{
    /// <summary>Rows of the relic window's table of prompts, whose first three go by tab.</summary>
    const int EvolutionPrompt = 4, SynthesisPrompt = 5;

    /// <summary>The place of the relic whose details are shown.</summary>
    int? relicsKind;

    RelicChoice relicChoice = new(RelicTab.List, []);

    RelicWindow relics => windowManager.Relics;
    RelicsInfoData? ShownRelic => relicsKind is { } index ? resourceInfo.relicsInfo[index] : null;

    void OpenRelics()
    {
        relicsWindow = true;
        equipment.equipmentWindowObject.Hide();
        RelicsReset(RelicTab.List);
    }

    /// <summary>Turns to a tab, with no material chosen.</summary>
    void RelicsReset(RelicTab tab, int? shown = null)
    {
        (relicChoice, relicsKind) = (new(tab, resourceInfo.relicsInfo), shown);
        RelicsWindowInfo();
        relics.List.NormalizedPosition = 1;
    }

    void RelicsWindowInfo()
    {
        RelicsListReset();
        windowManager.Show(relics.relicsWindowObject, texts => texts.windowName[2]);
    }

    void RelicsListReset()
    {
        var owned = resourceInfo.relicsInfo;
        relics.ShowTab(relicChoice.Tab, relicChoice.Slots);
        relics.Rows.ClearItem();
        foreach (int index in relicChoice.Listed())
            relics.NewRow().Show(index, owned[index], RowOf(owned[index]).name);
        relics.EmptyNote.Shown = !relics.Rows.Any() && !relicChoice.IsComplete;
        relics.relicsLimitText.Text = $"{owned.Count}/{resourceInfo.relicsLimit}";

        Array.ForEach(relics.Materials, slot => slot.ShowEmpty());
        foreach (var (slot, index) in relics.Materials.Zip(relicChoice.Materials))
            slot.Show(index, owned[index]);
        relics.Outcome.Show(resourceManager.randomSprite, relicChoice.Outcome);
        RelicsInfoReset();
    }

    void RelicsInfoReset()
    {
        var relic = ShownRelic;
        bool evolving = relicChoice.Tab == RelicTab.Evolution;
        foreach (var row in relics.Rows)
            row.Chosen = row.Relic == relicsKind;
        if (relic is not null)
            ShowDetails(relics.Details, relic);
        (relics.Details.Node.Shown, relics.Prompt.Shown) = (relic is not null, relic is null);
        relics.relicsChoiceText.Text = languageInfo.relicsChoice[
            relicChoice.IsComplete ? evolving ? EvolutionPrompt : SynthesisPrompt : (int)relicChoice.Tab];

        relics.ActionButton.Interactable = relic is not null || relicChoice.IsComplete;
        relics.relicsButtonText.Text = (relicChoice, relic) switch
        {
            ({ IsComplete: true }, _) => evolving ? languageInfo.evolution : languageInfo.synthetic,
            ({ Tab: not RelicTab.List }, _) => languageInfo.storeScrollType[1],
            (_, { unsealing: false }) => languageInfo.unsealing,
            (_, { equip: true }) => languageInfo.release,
            _ => languageInfo.equip,
        };
    }

    /// <summary>An owned relic is named and described by its time type, whichever row it was drawn from.</summary>
    XmlParse.RelicsInfo RowOf(RelicsInfoData relic) => xmlParse.relicsInfo[(int)ResourceInfo.RelicsType(relic.type)];

    void ShowDetails(RelicDetails details, RelicsInfoData relic)
    {
        details.Show(relic, WithRating(RowOf(relic).name, relic.rating),
            RowOf(relic).contents.Fill(Effect(relic.effect, relic.effectAbility)),
            socket => socket >= relic.socket.Length ? languageInfo.relicsAbility[1]
                : relic.unsealing ? Effect(relic.socket[socket], relic.socketAbility[socket])
                : languageInfo.relicsAbility[0]);

        string Effect(string word, int strength) =>
            languageInfo.buffAbility[(int)ResourceInfo.RelicsEffectType(word)].Fill(strength);
    }

    /// <summary>Shows a relic, which is then no longer new. One that was a material is taken out again.</summary>
    void ChooseRelic(int index)
    {
        relicsKind = index;
        if (resourceInfo.relicsInfo[index] is { newCheck: false } unseen)
        {
            unseen.newCheck = true;
            serverLogin.AddRelicsInfo(index);
            relics.Rows.FirstOrDefault(row => row.Relic == index)?.NewSign.Hide();
        }
        // Otherwise the list is left as it is, or the relic would move away from under the pointer.
        if (relicChoice.Materials.Remove(index))
            RelicsListReset();
        else
            RelicsInfoReset();
    }

    void RelicAction()
    {
        if (relicChoice.IsComplete)
            Ask(relicChoice.Tab == RelicTab.Evolution ? languageInfo.confirmEvolution : languageInfo.confirmSynthetic);
        else if (relicChoice.Tab == RelicTab.List && ShownRelic is { } relic)
            Ask(QuestionAbout(relic));
        else if (relicsKind is { } index)
            AddMaterial(index);
    }

    string QuestionAbout(RelicsInfoData relic) =>
        !relic.unsealing ? languageInfo.confirmUnsealing : relic.equip ? languageInfo.confirmRelease : languageInfo.confirmEquip;

    void AddMaterial(int index)
    {
        relicChoice.Materials.Add(index);
        relicsKind = null;
        RelicsListReset();
        if (relicChoice.Materials.Count == 1)
            relics.List.NormalizedPosition = 1;
    }
}
