/*
 * Leads the player from a rating to the store page or to written feedback. OpenReview notes where
 * the panel was opened, Rate adds the code of the chosen button, and SendFeedback sends both along
 * with the text. reviewContents carries the two values between these calls, so they have to come
 * in that order.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Where the review panel was opened from, as the feedback names it.</summary>
    const string ReviewFromOptions = "SET";

    /// <summary>By the rating page's buttons. The first is the top rating.</summary>
    static readonly string[] RatingCodes = ["total favor", "PLSM", "DFCT", "NOFN", "DSPN", "PRBL", "UNUN"];

    (string Origin, string Code) reviewContents = ("", "");

    public ReviewPanel review { get; } = new(kit, RatingCodes.Length);

    void OpenReview(string origin)
    {
        reviewContents.Origin = origin;
        review.ShowPage(feedback: false);
    }

    void Rate(int rating)
    {
        // The rating is an index into RatingCodes, from 0 to 6. Only 0 goes on to the store page;
        // 3, for example, records "NOFN" and asks for feedback.
        reviewContents.Code = RatingCodes[rating];
        if (rating == 0)
        {
            Review();
            BackBtn();
        }
        else
        {
            review.ShowPage(feedback: true);
        }
        Analytics("Review", ("type", reviewContents.Code));
    }

    void Review()
    {
        // The line of thanks appears only when the page could not be opened.
        if (!services.OpenPage(services.Options.StorePage))
            AlertInfo(languageInfo.thanks);
    }

    void SendFeedback()
    {
        // Empty feedback is not sent, but the panel is still left through BackBtn.
        if (review.reviewInputField.Text is { Length: > 0 } feedback)
        {
            // Invariant formatting keeps the decimal point in the version whatever the system's
            // culture, so 1.5 is sent as "v1.5" and not "v1,5".
            serverLogin.AddSendReview(FormattableString.Invariant(
                $"v{(float)App.Version}:{reviewContents.Origin}:{reviewContents.Code}:{feedback}:{serverLogin.userId}"));
            Analytics("Review", ("send", feedback));
            AlertInfo(languageInfo.thanks);
        }
        BackBtn();
    }
}
