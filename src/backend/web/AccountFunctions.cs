using System.Net;
using System.Net.Mail;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.RateLimiting;

namespace Stepstone.Backend;

static class AccountFunctions
{
    const string Policy = "SignIn";
    const int ShortestPassword = 6;
    const int ShortestDeviceSecret = 32;
    const int LongestText = 254;

    /// <summary>What a sign-in's body may take: both of its texts at their longest, each letter escaped as \uXXXX.</summary>
    public const int MostBodyBytes = 4 << 10;

    static readonly PasswordHasher<string> Hasher = new();
    static readonly Lazy<string> Decoy = new(() => Hasher.HashPassword("", Secrets.New()));

    public static void Limit(RateLimiterOptions limiter, int perMinute)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (context, cancel) =>
            new(context.HttpContext.Response.WriteAsync("Too many attempts. Try again in a minute.", cancel));
        limiter.AddPolicy(Policy, http => RateLimitPartition.GetFixedWindowLimiter(
            Addresses.ShareOf(http.Connection.RemoteIpAddress), _ => new() { PermitLimit = perMinute, Window = TimeSpan.FromMinutes(1) }));
    }

    public static void Map(WebApplication app)
    {
        Map(Wire.SignUp, SignUp);
        Map(Wire.SignIn, SignIn);
        Map(Wire.SignInDevice, SignInDevice);

        void Map(string name, Func<Credentials, IPAddress, Backend, Task<string>> findUser) =>
            app.MapPost(name, Function.Of(async (request, backend) =>
            {
                var address = request.Caller;
                string user = await findUser(Parse(await request.Text(MostBodyBytes)), address, backend);
                return JsonSerializer.Serialize(await backend.Writer.Run(() => backend.Accounts.SignIn(user), address), Wire.Json);
            })).RequireRateLimiting(Policy);
    }

    static async Task<string> SignUp(Credentials credentials, IPAddress address, Backend backend)
    {
        string login = NewLoginOf(credentials);
        if (credentials.Password.Length < ShortestPassword)
            throw new InvalidDataException($"The password needs at least {ShortestPassword} characters.");
        await TakeNewAccount(backend, address);
        string hash = await Hashed(backend, address, () => Hasher.HashPassword(login, credentials.Password));
        return await backend.Writer.Run(() => backend.Accounts.Create(login, hash), address)
            ?? throw new InvalidDataException("This email already exists.");
    }

    static async Task<string> SignIn(Credentials credentials, IPAddress address, Backend backend)
    {
        string login = LoginOf(credentials);
        // An unknown address takes as long as a wrong password, so that nobody can time which addresses have accounts.
        var (user, hash) = await backend.Writer.Run(() => backend.Accounts.Find(login), address) ?? (null, Decoy.Value);
        return await Hashed(backend, address, () => Hasher.VerifyHashedPassword(login, hash, credentials.Password)) != PasswordVerificationResult.Failed
            && user is not null
            ? user
            : throw new UnauthorizedAccessException("The email or the password is wrong.");
    }

    // A device's login is the hash of its secret, which has no "@" and so can never be somebody's address.
    // A new device's account comes from the budget of new accounts, as a sign-up's does.
    static async Task<string> SignInDevice(Credentials credentials, IPAddress address, Backend backend)
    {
        if (credentials.Password.Length < ShortestDeviceSecret)
            throw new InvalidDataException("The device's secret is too short.");
        string login = Secrets.Hash(credentials.Password);
        if (await backend.Writer.Run(() => backend.Accounts.Find(login)?.User, address) is { } known)
            return known;
        await TakeNewAccount(backend, address);
        return await backend.Writer.Run(() => backend.Accounts.Find(login)?.User ?? backend.Accounts.Create(login, "")!, address);
    }

    static async Task TakeNewAccount(Backend backend, IPAddress address)
    {
        if (await backend.NewAccounts.Enter(address))
            return;
        backend.Faults.Refused(NewAccounts.Refusal);
        throw new BusyException(NewAccounts.Refusal);
    }

    /// <summary>
    /// What hashing a password gives, within the server's budget for it, shared by address: past that, the caller waits
    /// a little for its turn, or is refused.
    /// </summary>
    static async Task<T> Hashed<T>(Backend backend, IPAddress address, Func<T> hash)
    {
        if (!await backend.PasswordChecks.Enter(address))
        {
            backend.Faults.Refused(Busy);
            throw new BusyException(Busy);
        }
        try
        {
            return hash();
        }
        finally
        {
            backend.PasswordChecks.Leave();
        }
    }

    const string Busy = "The server is checking too many passwords at once. Try again later.";

    static string LoginOf(Credentials credentials) =>
        credentials.Email.Trim() is var email && MailAddress.TryCreate(email, out var address) && address.Address == email
            ? email.ToLowerInvariant()
            : throw new InvalidDataException("That is not an email address.");

    /// <summary>
    /// A new account's login, which is written as people read it: in its plain form, with no full-width or other look-alike
    /// letters (NFKC), and with no letter that does not show, so that no new account looks like another. Accounts stored
    /// before are signed in to as they were written.
    /// </summary>
    static string NewLoginOf(Credentials credentials) =>
        LoginOf(credentials) is var login && login.IsNormalized(System.Text.NormalizationForm.FormKC) && !login.EnumerateRunes().Any(DatabasePath.IsUnseen)
            ? login
            : throw new InvalidDataException("An email address is written in plain letters, with none that does not show.");

    static Credentials Parse(string json)
    {
        try
        {
            if (JsonSerializer.Deserialize<Credentials>(json, Wire.Json)
                is { Email.Length: <= LongestText, Password.Length: <= LongestText } given)
                return given;
        }
        catch (JsonException)
        {
            // The parser's message could quote the password, so the reason below stands for it.
        }
        throw new InvalidDataException($"An email and a password of at most {LongestText} characters are needed.");
    }
}
