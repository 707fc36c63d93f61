/*
 * Takes an account from a successful sign-in to a loaded or uploaded player, and lets go of it
 * again. UserIdLoad attaches the ban and claim listeners and reads the record; HandleLoadSignIn
 * then settles whether to upload or load, and claims the account. RunSignTimer calls SignIn during
 * the sign window if the account was free and is to be loaded, otherwise when the window ends.
 * SignReset undoes all this, and cancelling the session there keeps late replies from reaching the
 * next user.
 */
namespace Stepstone.Game;

public enum SignOutKind { Only = 0, DeleteAccount = 1, ReleaseDevice = 2 }

public sealed partial class ServerLogin
{
    /// <summary>Cancelled at sign-out, which drops the replies and retries of the sign-in that ended.</summary>
    CancellationTokenSource session = new();
    IDisposable? banListener;

    /// <summary>Whether this sign-in's record has been asked for or uploaded.</summary>
    bool logIn;

    /// <summary>True to upload a new account, false to load the stored one; null until the server has said which it is.</summary>
    bool? signInType;

    /// <summary>Empty while nobody is signed in.</summary>
    public string userId { get; private set; } = "";

    DatabasePath userRecord => RecordOf(userId);

    /// <summary>The one-click sign-in, to the account that belongs to this profile.</summary>
    public void GameServicesLogin() => services.Accounts.SignInDevice(HandleSignIn);

    public void SignInUser(string email, string password) => services.Accounts.SignIn(email, password, HandleSignIn);

    public void CreateUser(string email, string password) => services.Accounts.SignUp(email, password, HandleCreateWithUser);

    public void SignOut(SignOutKind kind)
    {
        // The record and the claim are both reached through userId, so they are dealt with before
        // SignReset empties it.
        if (kind == SignOutKind.DeleteAccount && userId.Length > 0)
            DeleteAccount();
        else if (kind == SignOutKind.ReleaseDevice)
            WriteClaim("");
        SignReset();
        // A sceneLoad that is already true stays so; state has to be carried over before the next
        // line clears it.
        sceneLoad |= resourceInfo.state;
        resourceInfo.state = false;
    }

    DatabasePath RecordOf(string user) => typeReference / Nodes.Users / user;

    /// <summary>
    /// The token is taken at the moment of the call, so a read begun after SignReset belongs to the
    /// new session.
    /// </summary>
    void Read(DatabasePath path, Action<Snapshot> loaded) => database.Read(path, loaded, session.Token);

    void HandleSignIn(Exception? error)
    {
        if (error is null)
            UserIdLoad();
        else
            Fail(languageInfo.failedToLogin);
    }

    void HandleCreateWithUser(Exception? error)
    {
        // Only a refusal brings its own words for the player; other failures get the general text.
        if (error is null)
            UserIdLoad();
        else
            Fail(error is RefusedException ? error.Message : languageInfo.failedToLogin);
    }

    void UserIdLoad()
    {
        (signTimer, network, userId) = (null, true, services.Accounts.CurrentUser!);
        services.Telemetry.CrashKey(
            "Version-Date", FormattableString.Invariant($"{App.Version}-{services.Options.Clock.GetLocalNow():G}"));
        services.Telemetry.CrashKey("User", userId);
        // The paths are built from typeReference and userId as they stand now, so the server must
        // be chosen before this runs.
        banListener ??= database.Listen(typeReference / Nodes.UniqueIdentifier / userId, HandleIdUniqueIdentifier);
        claimListener ??= database.Listen(userRecord / RecordKeys.Id, HandleIdChanged);
        Read(userRecord, HandleLoadSignIn);
    }

    void HandleLoadSignIn(Snapshot record)
    {
        // Without a stored player, a set state gives true and is uploaded. With neither, the
        // result is false, and HandleLoadUser will find no player and delete the account.
        signInType = !RecordReader.HoldsPlayer(record) && resourceInfo.state;
        // A missing or empty id counts as free, and so does this device's own id, left from an
        // earlier claim.
        claimedFree = record[RecordKeys.Id].Text is not { Length: > 0 } holder || holder == services.Accounts.DeviceId;
        Claim();
    }

    void SignIn(bool save)
    {
        // Set before the reply arrives, or RunSignTimer would sign in a second time when the
        // window of an early entry ends.
        logIn = true;
        if (!save)
        {
            Read(userRecord, HandleLoadUser);
            return;
        }
        Upload();
        AttachServices();
        serverKind = HandoverKind.SignIn;
    }

    void HandleLoadUser(Snapshot record)
    {
        if (!RecordReader.HoldsPlayer(record))
        {
            SignOut(SignOutKind.DeleteAccount);
            return;
        }
        if (!TryLoad(record))
        {
            // A player is stored but could not be loaded, so the record is left alone, unlike the
            // empty one above.
            Stop(languageInfo.recordUnreadable, StopScreenKind.Closed);
            return;
        }
        AttachServices();
        // Read before it is set below: only a player who was already in needs the hand-off, as
        // after a comeback.
        if (resourceInfo.state)
            serverKind = HandoverKind.SignIn;
        resourceInfo.state = true;
        RaiseBootGate();
    }

    void AttachServices()
    {
        services.Push.Subscribe(Push.TopicOf(userId));
        // A comeback can run through here again, so a listener that is already attached is kept.
        referralListener ??= database.Listen(typeReference / Nodes.ReferralList / userId, HandleReferralListChanged);
        LanguageSubscribe();
    }

    /// <summary>Removes the account's record and all that lists it, together.</summary>
    void DeleteAccount() => database.Together(() =>
    {
        ReleaseName(resourceInfo.userName);
        database.Remove(typeReference / Nodes.ReferralList / userId);
        database.Remove(typeReference / Nodes.Avenger / userId);
        database.Remove(userRecord);
        database.Remove(BracketOf(resourceInfo.cartel) / userId);
    });

    /// <summary>Lets go of everything that belongs to the signed-in user.</summary>
    void SignReset()
    {
        RaiseBootGate();
        session.Cancel();
        session = new();
        DropReservation();
        Detach(ref banListener);
        Detach(ref claimListener);
        Detach(ref referralListener);
        ForgetFeeds();
        // The topic is made from userId, so this has to come before the fields are emptied.
        services.Push.Unsubscribe(Push.TopicOf(userId));
        LanguageUnsubscribe(xmlParse.language);
        (userId, logIn, saving, comingBack, held, claimedFree, enteredEarly) = ("", false, false, false, null, false, false);
        (signInType, signTimer, penaltyScore, taken) = (null, null, null, null);
        services.Accounts.SignOut();
    }

    void RaiseBootGate()
    {
        // An open gate stays open, so a later sign-in or sign-out does not set it back.
        if (resourceInfo.sceneLoad != BootGate.Open)
            resourceInfo.sceneLoad = BootGate.Settled;
    }
}
