/*
 * Builds the sign-in screen, where a server is chosen before an account, and the window that asks
 * for a name. The server list and the account form take turns through ShowForm, and the privacy
 * notice lies over both. Back undoes one layer at a time. Buttons send commands, and the caller
 * reads what was typed from the exposed input fields.
 */
namespace Stepstone.Game;

public sealed class SignInScreen
{
    const int LongestEntry = 120;
    const float PanelWidth = 560;

    public SignInScreen(Kit kit)
    {
        emailText = kit.Input(texts => texts.email, LongestEntry).Named("Email");
        passwordText = kit.Input(texts => texts.password, LongestEntry, masked: true).Named("Password").With(new TextChanged());
        (emailText.Next, passwordText.Next) = (passwordText, emailText);
        // Submitting the email only moves on to the password; it is the password field that is
        // tied to the sign-in button.
        emailText.Submitted += passwordText.Focus;

        // The server's root is itself the button's command, so the receiver learns the choice from
        // it. Names are looked up by position, so texts.serverName must follow the order of
        // OfferedRoots. The first server gets the main colour.
        serverList = Kit.Panel(
        [
            kit.Heading(texts => texts.selectServer),
            .. Nodes.OfferedRoots.Select((root, index) => kit.Button(root, index == 0 ? Palette.Main : Palette.Neutral,
                kit.Icon(Icon.Server), kit.ButtonLabel(texts => texts.serverName[index])).Node),
        ]).Wide(PanelWidth).At(0, -96);

        // Starts hidden, so the server list is what the player meets first.
        formObject = Kit.Panel(
            kit.Paragraph(texts => texts.loginAlert),
            kit.Button(Command.GameServices, Palette.Main, kit.Icon(Icon.Play), kit.ButtonLabel(texts => texts.quickStart))
                .PressedByEnter(),
            kit.Note(texts => texts.orWithEmail),
            emailText,
            passwordText,
            Kit.Row(16,
                Kit.SubmittedBy(passwordText, kit.Button(Command.SignIn, Palette.Neutral, texts => texts.signIn)).Growing(),
                kit.Button(Command.SignUp, Palette.Neutral, texts => texts.signUp).Growing()),
            kit.IconButton(Command.Back, Icon.Close, Palette.Danger, size: 56).Docked(Anchors.TopRight, 16, 16))
            .Wide(PanelWidth).Docked(Anchors.Bottom, y: 24).Hidden();

        privacyObject = kit.Window(kit.Title(texts => texts.privacy), width: 720,
            Kit.Well(Kit.Column(0, kit.Paragraph(texts => texts.privacyContents, align: Align.Start))),
            kit.PrimaryButton(Command.Ok, texts => texts.consent).Wide(320));

        signInObject = Kit.Stack(BootScreen.Title(kit), serverList, formObject, privacyObject);
    }

    public Node signInObject { get; }
    public Node serverList { get; }
    public Node formObject { get; }
    public Node privacyObject { get; }
    public InputField emailText { get; }
    public InputField passwordText { get; }

    /// <summary>
    /// Sets both together, so that the list and the form are never shown at once by this call.
    /// </summary>
    public void ShowForm(bool shown) => (formObject.Shown, serverList.Shown) = (shown, !shown);

    /// <summary>Closes the privacy notice, else goes from the form back to the servers.</summary>
    public void Back()
    {
        // The notice is checked first because it can be open over the form: one step back closes
        // it and leaves the form, and the next returns to the servers.
        if (privacyObject.Shown)
            privacyObject.Hide();
        else
            ShowForm(false);
    }
}

/// <summary>
/// Uses the same Ok and Back commands as other windows, so whoever handles them must know that this
/// one is open.
/// </summary>
public sealed class NameEntry
{
    const int LongestName = 12;

    public NameEntry(Kit kit)
    {
        nameInputField = kit.Input(texts => texts.nameHint, LongestName, takesFocus: true).Named("Name").With(new TextChanged());
        // Built hidden; the caller shows it when the player already has a name.
        cancel = kit.Button(Command.Back, Palette.Neutral, texts => texts.close).Wide(240).Hidden();
        nameObject = Kit.Dialog(width: 600,
            Kit.Row(24,
                new Image(kit.Art.Colleague(avatar: 0, kind: 0)).Sized(140, 154),
                Kit.Column(16, kit.Heading(texts => texts.inputName), nameInputField).Growing()),
            Kit.Row(32, cancel, Kit.SubmittedBy(nameInputField, kit.PrimaryButton(Command.Ok, texts => texts.ok)).Wide(240)));
    }

    public Node nameObject { get; }
    public InputField nameInputField { get; }

    /// <summary>Only for a change of name: the first name cannot be skipped.</summary>
    public Node cancel { get; }
}
