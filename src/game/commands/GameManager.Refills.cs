namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The screens that can lie beneath the options or the store, each with what fills it and changes nothing.</summary>
    Route[] refills => field ??=
    [
        new(() => mapManager.Chapters.Node.IsLive, ChapterReset),
        new(() => mapManager.Stages.Node.IsLive, StageReset),
        new(() => mapManager.StageWindow.stageInfoObject.IsLive, FillStageWindow),
        new(() => trialSpace.Preparation.Node.IsLive, FillTrialSides),
        new(() => lobby.WaitingRoom.IsLive, ShowWaitingRoom),
        new(() => lobby.Rematches.IsLive, ShowRematches),
        new(() => lobby.Preparation.Node.IsLive, FillDuelPreparation),
        Route.Shown(rankings.Node, RankingReset),
    ];

    /// <summary>Brings the screen beneath up to date, after a change of language or of the party.</summary>
    void RefillScreen()
    {
        RunFirst(refills);
        PartyRowsReset();
    }
}
