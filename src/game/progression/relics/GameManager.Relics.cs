namespace Stepstone.Game;

// Everything that changes the player's relics.
public sealed partial class GameManager
{
    const int RelicMakingClip = 1;
    const int RelicPlacesPrice = 500;
    const int RelicPlacesBought = 10;

    RelicReveal relicReveal => windowManager.RelicReveal;

    /// <summary>The rating of a drawn relic, for a roll from 0 to 100.</summary>
    public static Rating DrawnRelicRating(float roll) => roll switch
    {
        <= 1 => Rating.Legend,
        <= 5 => Rating.Uniq,
        <= 20 => Rating.Rare,
        <= 50 => Rating.UnCommon,
        _ => Rating.Common,
    };

    /// <summary>Draws a relic that has been paid for, and reveals it.</summary>
    public IEnumerator<Wait> RelicsEffect()
    {
        AddRelic(DrawnRelicRating(random.Range(0f, 100f)));
        serverLogin.AddRelicsInfo(resourceInfo.relicsInfo.Count - 1);
        return RevealNewestRelic([], RelicReveal.DrawSeconds);
    }

    /// <summary>Unseals, releases or equips the relic that is shown.</summary>
    void UseRelic()
    {
        if (relicsKind is not { } index)
            return;
        PlaySound(Cue.Item);
        var relic = resourceInfo.relicsInfo[index];
        relic.newCheck = true;
        if (relic.unsealing)
            Equip(relic.equip ? null : relic);
        else
            RelicSockets.Unseal(relic, random);
        serverLogin.AddRelicsInfo(index);
        RelicsListReset();
    }

    /// <summary>Makes that relic, or none, the only one equipped.</summary>
    void Equip(RelicsInfoData? chosen)
    {
        foreach (var (index, relic) in resourceInfo.relicsInfo.Index())
        {
            if (relic.equip == (relic == chosen))
                continue;
            relic.equip = !relic.equip;
            serverLogin.AddRelicsInfo(index);
        }
        SaveEquippedRelics();
        RelicsAbilityReset();
    }

    void SaveEquippedRelics()
    {
        resourceInfo.equipRelicsList =
            [.. resourceInfo.relicsInfo.Index().Where(entry => entry.Item.equip).Select(entry => entry.Index)];
        serverLogin.AddEquipRelicsInfo();
    }

    void CombineRelics()
    {
        if (relicChoice is not { IsComplete: true, Outcome: { } rating })
            return;
        RelicsInfoData[] materials = [.. relicChoice.Materials.Select(index => resourceInfo.relicsInfo[index])];
        // The places of the other relics are about to shift, so none may stay chosen.
        relicChoice.Materials.Clear();
        relicsKind = null;
        resourceInfo.relicsInfo.RemoveAll(materials.Contains);
        AddRelic(rating);
        // The relics first: each says whether it is equipped, and a list of places left behind by a crash is mended
        // from them at the next start.
        serverLogin.AddRelicsInfo();
        SaveEquippedRelics();
        routines.Run(RevealNewestRelic(materials, RelicReveal.CombineSeconds));
    }

    void AddRelic(Rating rating)
    {
        var row = random.Pick(xmlParse.relicsInfo);
        var relic = resourceInfo.AddRelicsInfoData(row.type, row.effect, rating, random);
        if (!RelicSockets.ComesSealed(rating))
            RelicSockets.Unseal(relic, random);
        string name = WithRating(row.name, rating);
        serverLogin.AddNoticeChat(AcquisitionNews(name), NewsStyle.Highlighted);
        Analytics("Acquisition relics", ("kind", name));
    }

    IEnumerator<Wait> RevealNewestRelic(RelicsInfoData[] materials, float seconds)
    {
        gameState = GameState.Ready;
        bgmSource.Pause();
        PlaySound(resourceManager.storePiecesEffectClip[RelicMakingClip]);
        relicReveal.ShowMaking(materials);
        yield return Wait.Seconds(seconds);
        ShowDetails(relicReveal.Details, resourceInfo.relicsInfo[^1]);
        relicReveal.ShowResult(resourceInfo.relicsInfo[^1]);
        gameState = GameState.Play;
        bgmSource.Play();
    }

    /// <summary>The relic window, now or when the store above it closes, lists every relic and shows the new one.</summary>
    void CloseRelicReveal()
    {
        relicReveal.relicsEffectObject.Hide();
        (relicChoice, relicsKind) = (new(RelicTab.List, resourceInfo.relicsInfo), resourceInfo.relicsInfo.Count - 1);
        if (relics.relicsWindowObject.Shown)
            RelicsReset(RelicTab.List, relicsKind);
    }

    void OfferRelicPlaces()
    {
        if (!RequireDia(RelicPlacesPrice))
            return;
        Ask(languageInfo.confirmRelicsLimit, AlertKind.Exchange);
        confirmation.price.Show(resourceManager.Icon(Icon.Dia), $"{RelicPlacesPrice}");
    }

    void BuyRelicPlaces()
    {
        if (!RequireDia(RelicPlacesPrice))
            return;
        ChangeDia(-RelicPlacesPrice);
        resourceInfo.relicsLimit += RelicPlacesBought;
        serverLogin.AddRelicsLimit();
        RelicsListReset();
    }
}
