/*
 * Opens the boxes of a won stage one after another and credits what is in them. Each run of
 * ClearBoxReset handles one box and starts the next through OpenClearBox, so opening box 0 is
 * enough to set off the chain. The first box also commits the clear, and after the last one the
 * way out appears or, in an automatic battle, the next battle starts.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float AutoReplaySeconds = 3;

    /// <summary>
    /// Empty until BattleReward rolls the boxes of a won stage.
    /// </summary>
    public ClearBoxes clearBoxes { get; private set; } = new([], null);

    void ClearRewardReset(int box) => result.Spoils.Boxes[box].Close(box == clearBoxes.clearRewardBox, languageInfo.rewardTouch);

    void OpenClearBox(int box) => routines.Run(ClearBoxReset(box, claim: true), nameof(ClearBoxReset));

    /// <summary>Opens a box, and after it the next. The first one opened also commits the clear.</summary>
    /// <param name="claim">False only shows what the player is leaving behind.</param>
    IEnumerator<Wait> ClearBoxReset(int box, bool claim)
    {
        // A box that is no longer closed ends the routine here, so its loot is not credited twice.
        if (!clearBoxes.Closed.Contains(box))
            yield break;
        var (view, loot) = (result.Spoils.Boxes[box], clearBoxes.clearBoxReward[box]);
        if (claim)
        {
            gameState = GameState.Ready;
            Credit(loot);
        }
        // Noted before the count is tested: a count of 1 means that this is the first box, so the
        // clear is committed once for each roll.
        clearBoxes.clearBoxNumberList.Add(box);
        if (clearBoxes.clearBoxNumberList.Count == 1)
            CommitStageClear();

        view.Open(Describe(loot), claim);
        yield return Wait.Seconds(ClearBoxView.OpeningSeconds);
        view.Tell();
        if (!claim)
            yield break;
        gameState = GameState.Play;
        // The lowest entry in the list of closed boxes goes next in a new run, and this one ends,
        // so the way out below is reached only when none is left.
        if (clearBoxes.Closed is [var next, ..])
        {
            OpenClearBox(next);
            yield break;
        }

        result.Spoils.ShowWayOut(resourceInfo.autoBattle ? languageInfo.endTheAutoBattle : languageInfo.ok);
        if (!resourceInfo.autoBattle)
            yield break;
        yield return Wait.Seconds(AutoReplaySeconds);
        // The next battle holds off for as long as the options window is open.
        while (options.optionWindowObject.Shown)
            yield return Wait.Frame;
        routines.Run(BattleReady());
    }

    void Credit(Loot loot)
    {
        switch (loot)
        {
            case PiecesLoot(var kind, var item, var amount):
                ChangePieces(kind, item, amount);
                PlaySound(Cue.Item);
                break;
            case ScrollLoot(var type, var kind, var amount):
                ChangeScrolls(type, kind, amount);
                break;
            // Loot that is neither pieces nor a scroll is paid as dia, and Describe falls back in
            // the same way.
            default:
                ChangeDia(loot.Amount);
                break;
        }
    }

    LootLook Describe(Loot loot) => loot switch
    {
        PiecesLoot(var kind, var item, var amount) when xmlParse.equipmentInfo[kind][item] is var row =>
            new(resourceManager.equipmentAtlas[kind][item], amount, languageInfo.piecesOf.Fill(row.name), Contents: "")
            {
                Rating = row.rating,
                Pieces = ProgressOfItem(kind, item),
            },
        ScrollLoot(var type, var kind, var amount) => new(resourceManager.scrollAtlas[(int)type][kind], amount,
            languageInfo.storeScrollName[(int)type][kind], languageInfo.storeScrollContents[(int)type][kind]),
        _ => new(resourceManager.Icon(Icon.Dia), loot.Amount, languageInfo.dia, languageInfo.diaContents),
    };
}
