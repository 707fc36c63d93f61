/*
 * Draws the pieces of a box and shows them as cards, dealt one by one or listed together. Both
 * ways go through DrawPieces, which hands the pieces over before a card is filled, so the cards
 * only display what has already been given. DealCards runs as a routine that pauses between cards,
 * and SkipDealing reaches it through the shared flag piecesEffectSkip.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float FirstCardSeconds = 3.1f;
    const int CardClip = 2;

    bool piecesEffectSkip;

    public BoxOpening boxOpening => windowManager.BoxOpening;

    PieceInfo pieceInfo => windowManager.PieceInfo;

    /// <summary>Opens one box card by card. Its pieces are saved before the first card shows.</summary>
    void BuyPiecesEffect(int box) => routines.Run(DealCards(DrawPieces(box)));

    /// <summary>Opens random boxes and lists all their cards at once.</summary>
    void BuyMultiplePieces(int boxes)
    {
        boxOpening.BeginList();
        for (int box = 0; box < boxes; box++)
            Array.ForEach(DrawPieces(PieceBox.RandomBox), draw => FillCard(boxOpening.ListCard(), draw));
    }

    /// <summary>
    /// Opens a box of the sort that the store shows at the moment of the call, and adds every draw
    /// to the player's pieces.
    /// </summary>
    PieceDraw[] DrawPieces(int box)
    {
        var draws = ShownBox.Open(box, colleagueList.Count, xmlParse, random);
        foreach (var (kind, item, count) in draws)
            ChangePieces(kind, item, count);
        return draws;
    }

    IEnumerator<Wait> DealCards(PieceDraw[] draws)
    {
        // Clears a skip left over from the last deal, which would otherwise place all the new
        // cards at once.
        piecesEffectSkip = false;
        bgmSource.Pause();
        PlaySound(resourceManager.storePiecesEffectClip[(int)storePiecesSort]);
        boxOpening.BeginDealing(storePiecesSort);
        // A skip during this wait does not shorten it; the flag is first read when a card is
        // dealt.
        yield return Wait.Seconds(FirstCardSeconds);
        foreach (var (place, draw) in draws.Index())
        {
            var card = boxOpening.DealCard();
            FillCard(card, draw);
            PlaySound(resourceManager.storePiecesEffectClip[CardClip]);
            // FlyTo's result is the pause before the next card. Once skipped, the loop no longer
            // yields, so the remaining cards are placed in a single step.
            if (piecesEffectSkip)
                card.Node.Position = BoxOpening.CardPlace(place);
            else
                yield return Wait.Seconds(card.FlyTo(BoxOpening.CardPlace(place)));
        }
        boxOpening.EndDealing();
        bgmSource.Play();
    }

    void SkipDealing() => piecesEffectSkip = true;

    void FillCard(DrawnCard card, PieceDraw draw)
    {
        var item = xmlParse.equipmentInfo[draw.Kind][draw.Item];
        card.Show(draw, item.rating, $"{languageInfo.piecesOf.Fill(item.name)}\nx {draw.Count}");
        boxOpening.EvenNames();
    }

    /// <summary>An item that is not owned is shown as it would be at its first level.</summary>
    void ShowPieceInfo(int kind, int index)
    {
        var (item, progress) = (xmlParse.equipmentInfo[kind][index], ProgressOfItem(kind, index));
        pieceInfo.Open(resourceManager.equipmentAtlas[kind][index], WithRating(item.name, item.rating), progress);
        pieceInfo.abilityText.Show(FiguresOfItem(kind, index, Math.Max(1, progress.Level)));
    }
}
