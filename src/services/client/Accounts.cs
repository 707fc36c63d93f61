using System.Net.Http.Json;
using System.Text.Json;

namespace Stepstone.Services;

/// <summary>Who is signed in. The user is remembered between runs, in files apart from the game's settings.</summary>
public sealed class Accounts
{
    readonly WebClient web;
    readonly RequestStream stream;
    readonly string folder;
    SignedInUser? user;

    public Accounts(WebClient web, RequestStream stream, string folder)
    {
        (this.web, this.stream, this.folder) = (web, stream, Directory.CreateDirectory(folder).FullName);
        DeviceId = Secrets.Kept(Path.Combine(folder, "device"));
        user = Remembered();
        stream.Token = user?.Token;
        stream.TokenRefused += token =>
        {
            if (user is not null && token == user.Token)
                SignInEnded?.Invoke();
        };
    }

    /// <summary>Raised when the server turns out not to know the current user's sign-in any more.</summary>
    public event Action? SignInEnded;

    /// <summary>The signed-in user's id, or null.</summary>
    public string? CurrentUser => user?.UserId;

    /// <summary>Stays the same for this profile from run to run.</summary>
    public string DeviceId { get; }

    string UserFile => Path.Combine(folder, "user");

    /// <param name="done">Gets null once the user is signed in, or what went wrong.</param>
    public void SignIn(string email, string password, Action<Exception?> done) => Enter(Wire.SignIn, new(email, password), done);

    /// <summary>Makes an account and signs in to it.</summary>
    public void SignUp(string email, string password, Action<Exception?> done) => Enter(Wire.SignUp, new(email, password), done);

    /// <summary>Signs in to the account that belongs to this profile, which is made on first use.</summary>
    public void SignInDevice(Action<Exception?> done) =>
        Enter(Wire.SignInDevice, new("", Secrets.Kept(Path.Combine(folder, "secret"))), done);

    /// <summary>Ends the sign-in, after whatever was issued under it.</summary>
    public void SignOut()
    {
        if (user is null)
            return;
        stream.Issue(new(Operation.SignOut));
        (user, stream.Token) = (null, null);
        File.Delete(UserFile);
    }

    void Enter(string function, Credentials credentials, Action<Exception?> done) =>
        web.Post(function, JsonContent.Create(credentials), null, json =>
        {
            SignOut();
            user = JsonSerializer.Deserialize<SignedInUser>(json, Wire.Json);
            stream.Token = user?.Token;
            Secrets.WritePrivate(UserFile, json);
            done(null);
        }, done);

    SignedInUser? Remembered()
    {
        try
        {
            return File.Exists(UserFile) ? JsonSerializer.Deserialize<SignedInUser>(File.ReadAllText(UserFile), Wire.Json) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
