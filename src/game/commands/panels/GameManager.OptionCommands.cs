/*
 * Turns presses in the options window and the review panel into actions. OptionsCommand lets the
 * language list go first while it is shown. ReviewCommand goes by the page that is up: a number
 * counts only on the rating page, and Ok only on the feedback page.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string Bgm = "Bgm";
    public const string Sound = "Sound";
    public const string Language = "Language";
    public const string Review = "Review";
    public const string Replay = "Replay";
    public const string Village = "Village";
    public const string Type = "Type";
}

public sealed partial class GameManager
{
    void OptionsCommand(Command command)
    {
        // An open language list takes every command, so the buttons behind it do nothing. An empty
        // language is passed over and leaves the list open.
        if (options.optionLanguageObject.Shown)
        {
            if (command.Has(Command.Language, out string language) && language.Length > 0)
                ChooseLanguage(language);
            return;
        }
        switch (command.Name)
        {
            case Command.Bgm: ToggleMute(music); break;
            case Command.Sound: ToggleMute(effects); break;
            case Command.Language: options.optionLanguageObject.Show(); break;
            case Command.Review: OpenReview(ReviewFromOptions); break;
            case Command.Replay or Command.Village: AskToLeaveBattle(replay: command.Is(Command.Replay)); break;
        }
    }

    void ReviewCommand(Command command)
    {
        if (review.ratingPage.Shown && command.HasNumber(Command.Type, out int rating))
            Rate(rating);
        else if (review.feedbackPage.Shown && command.Is(Command.Ok))
            SendFeedback();
    }
}
