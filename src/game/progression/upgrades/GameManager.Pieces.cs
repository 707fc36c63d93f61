/*
 * Shows one equipment item of the shown colleague and spends pieces to activate it or raise its
 * level. OpenPiecePanel picks the item in equipmentInfoKind, and the Shown properties look it up
 * again on each read, so they follow the colleague and the counts as these change. An enhancement
 * goes from the offer through a question to EnhanceWithPieces, and the pieces are checked at both
 * ends. The routine then plays the effect, changes the counts, reports them and redraws.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>The item in the piece panel.</summary>
    int equipmentInfoKind;

    PiecePanel piecePanel => windowManager.Pieces;
    ItemProgress ShownItem => ProgressOfItem(ShownColleague.ColleagueKind(), equipmentInfoKind);
    XmlParse.EquipmentInfo ShownItemRow => xmlParse.equipmentInfo[ShownColleague.ColleagueKind()][equipmentInfoKind];
    Sprite ShownItemPicture => resourceManager.equipmentAtlas[ShownColleague.ColleagueKind()][equipmentInfoKind];

    ItemProgress ProgressOfItem(int kind, int item) =>
        new(xmlParse.equipmentInfo[kind][item].rating, resourceInfo.equipmentLvInfo[kind][item],
            resourceInfo.equipmentPiecesInfo[kind][item]);

    /// <summary>What an item gives at that level, in its slot as the colleague has raised it.</summary>
    IEnumerable<string> FiguresOfItem(int kind, int item, int level)
    {
        // Items share slots in turn: with 4 slots, item 6 takes the level of slot 2. A colleague
        // who isn't owned, or has no slot levels, counts as level 0.
        int slotLevel = OwnedColleague(kind)?.dataSave.equipmentLv is { } slots ? slots[item % slots.Length] : 0;
        var stats = ColleagueStats.OfItem(xmlParse.equipmentInfo[kind][item], level) * ColleagueStats.SlotFactor(slotLevel);
        return stats.Figures.Select(ChangeString);
    }

    string WithRating(string name, Rating rating) => $"{name} ({languageInfo.ratingSort[(int)rating]})";

    string AcquisitionNews(string thing) => languageInfo.equipmentAcquisition.Fill(("#", resourceInfo.userName), ("@", thing));

    void OpenPiecePanel(int item)
    {
        // Pages that glided on beneath the panel would change whose item it spends on.
        equipment.Pager.Open(colleagueInfoKind, colleagueList.Count);
        // Must be set before the reset, which reads the item through ShownItem.
        equipmentInfoKind = item;
        EquipmentPiecesInfoReset();
        piecePanel.equipmentPiecesObject.Show();
    }

    void EquipmentPiecesInfoReset()
    {
        var item = ShownItem;
        piecePanel.equipmentPiecesIconUI.Show(ShownItemPicture, item.Rating, item.LevelText);
        piecePanel.equipmentPiecesNameText.Text = WithRating(ShownItemRow.name, item.Rating);
        // An item not yet owned shows what level 1 would give and no next level; an owned one
        // shows its level and the one after.
        piecePanel.equipmentPiecesAbilityText.Show(
            FiguresAt(Math.Max(1, item.Level)), item.IsOwned ? FiguresAt(item.Level + 1) : null);
        piecePanel.buyEquipmentPiecesText.Text = item.IsOwned ? languageInfo.enhance : languageInfo.activation;
        // The cast keeps the fraction, as whole-number division would give 0 until the pieces are
        // complete.
        piecePanel.PiecesGauge.Fill = (float)item.Pieces / item.Need;
        (piecePanel.equipmentPiecesPriceText.Text, piecePanel.equipmentPiecesPriceText.Color) =
            (item.PiecesText, Palette.Price(item.IsReady));

        IEnumerable<string> FiguresAt(int level) => FiguresOfItem(ShownColleague.ColleagueKind(), equipmentInfoKind, level);
    }

    bool RequirePieces()
    {
        if (!ShownItem.IsReady)
            AlertInfo(languageInfo.piecesLack);
        return ShownItem.IsReady;
    }

    void OfferPieceEnhancement()
    {
        if (!RequirePieces())
            return;
        Ask(languageInfo.confirmActivation);
        confirmation.price.Show(ShownItemPicture, ShownItem.PiecesText);
    }

    /// <summary>
    /// Checks again, since the pieces were last counted when the question was asked.
    /// </summary>
    void EnhanceWithPieces()
    {
        if (RequirePieces())
            routines.Run(EnhancePiecesEffect());
    }

    /// <summary>
    /// Nothing is spent until the effect has played; gameState stays at Ready during the wait.
    /// </summary>
    IEnumerator<Wait> EnhancePiecesEffect()
    {
        gameState = GameState.Ready;
        piecePanel.equipmentEffectObject.Show();
        yield return Wait.Seconds(PiecePanel.EffectSeconds);
        piecePanel.equipmentEffectObject.Hide();
        gameState = GameState.Play;

        // Need is read before the level rises, because it grows with it: with a rating numbered 1,
        // activation takes 10 * 2 = 20 pieces, and the step from level 1 takes 10 * (1 + 1 + 1) =
        // 30.
        int kind = ShownColleague.ColleagueKind(), spent = ShownItem.Need;
        resourceInfo.equipmentPiecesInfo[kind][equipmentInfoKind] -= spent;
        int level = ++resourceInfo.equipmentLvInfo[kind][equipmentInfoKind];
        serverLogin.AddEquipmentPieces(kind, equipmentInfoKind);
        serverLogin.AddEquipmentLv(kind, equipmentInfoKind);

        string name = WithRating(ShownItemRow.name, ShownItemRow.rating);
        // Level 1 means that this step activated the item, so the news tells of an acquisition.
        serverLogin.AddNoticeChat(level == 1 ? AcquisitionNews(name) : EnhancementNews(name, level), NewsStyle.Highlighted);
        Analytics("Enhance equipment pieces", ("kind", ShownItemRow.name), ("use(pieces)", spent));
        MainHeroInfo(colleagueInfoKind);
        EquipmentPiecesInfoReset();
        EquipmentWindowInfo();
    }
}
