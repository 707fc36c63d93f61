/*
 * Handles the sign-in screen and the name entry, which the dispatcher reaches before any battle or
 * map panel. Signing in goes from a choice of server root to the form, and from there either
 * straight to the server or through the privacy panel. Each request goes out through AskServer.
 */
namespace Stepstone.Game;

public readonly partial record struct Command
{
    public const string SignIn = "SignIn";
    public const string SignUp = "SignUp";
    public const string GameServices = "GameServices";
}

public sealed partial class GameManager
{
    public SignInScreen signIn { get; } = new(kit);
    public NameEntry nameEntry { get; } = new(kit);

    void SignInCommand(Command command)
    {
        // The privacy panel is opened from the form, so it is tested first; while it is shown, the
        // form's words do nothing.
        if (signIn.privacyObject.Shown)
        {
            if (command.Is(Command.Ok))
                AskServer(serverLogin.GameServicesLogin);
        }
        else if (signIn.formObject.Shown)
        {
            EmailFormCommand(command, signIn.emailText.Text, signIn.passwordText.Text);
        }
        else if (Nodes.OfferedRoots.Contains(command.Name))
        {
            serverLogin.ServerReset(command.Name);
            signIn.ShowForm(true);
        }
    }

    void EmailFormCommand(Command command, string email, string password)
    {
        switch (command.Name)
        {
            case Command.SignIn: AskServer(() => serverLogin.SignInUser(email, password)); break;
            case Command.SignUp: AskServer(() => serverLogin.CreateUser(email, password)); break;
            case Command.GameServices: signIn.privacyObject.Show(); break;
        }
    }

    void NameCommand(Command command)
    {
        // A blank name sends nothing and leaves the field as it is; " Ann " is sent as "Ann".
        if (!command.Is(Command.Ok) || nameEntry.nameInputField.Text.Trim() is not { Length: > 0 } name)
            return;
        // With the store open this is a change of name, otherwise the first naming. The request
        // holds the trimmed copy, so clearing the field afterwards does not touch it.
        AskServer(store.Node.Shown ? () => serverLogin.AddNameChange(name) : () => serverLogin.AddName(name));
        nameEntry.nameInputField.Text = "";
    }
}
