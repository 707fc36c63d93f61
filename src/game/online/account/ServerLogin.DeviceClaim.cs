using System.Text.Json.Nodes;

namespace Stepstone.Game;

// One device at a time holds an account. A device that claims it waits three seconds: one that
// is playing writes itself back within that window, and the newcomer backs off. An account that no
// other device held has nobody to answer, so its player comes in as soon as the server has the claim;
// a newcomer of the same moment still meets it within the window, and both back off.
public sealed partial class ServerLogin
{
    const float SignWindowSeconds = 3;

    IDisposable? claimListener;

    /// <summary>The seconds left in the sign window; null while it is closed.</summary>
    float? signTimer;

    /// <summary>The window runs only once the server has the claim: no other device can answer it before.</summary>
    int claimsUnderWay;
    DateTime lastFrame;
    bool focus = true;
    bool network;

    /// <summary>
    /// Set when the device comes back from sleep or from a lost connection. Another device may have held the account
    /// meanwhile, so the writers hold their writes until the record has been read again whole, as at sign-in.
    /// </summary>
    bool comingBack;

    /// <summary>Whether no other device held the account when this one claimed it to sign in.</summary>
    bool claimedFree;

    /// <summary>Whether the stored record was taken before the sign window of the sign-in ended.</summary>
    bool enteredEarly;

    /// <summary>How often the device has come back. Only the read of the latest return may release the writes.</summary>
    int comebacks;

    public void NetworkReset(bool reached)
    {
        network = reached;
        if (!reached)
            HoldWrites();
        IdCheck();
    }

    void HoldWrites()
    {
        if (logIn && saving)
            (comingBack, held, comebacks) = (true, held ?? [], comebacks + 1);
    }

    protected override void OnFocus(bool gained)
    {
        focus = gained;
        IdCheck();
    }

    protected override void OnQuit()
    {
        // What was held since a return is sent or given up now, within the quit's wait for the last writes;
        // unanswered, it is among the changes that the quit says were not saved.
        if (comingBack)
            ReadBack();
        // Or the listener would answer the release by claiming the account again.
        Detach(ref claimListener);
        WriteClaim("");
    }

    void IdCheck()
    {
        if (network && focus)
            Claim();
        else
            WriteClaim("");
    }

    void Claim()
    {
        if (userId.Length == 0)
            return;
        signTimer = SignWindowSeconds;
        claimsUnderWay++;
        database.Write(userRecord / RecordKeys.Id, services.Accounts.DeviceId, _ => claimsUnderWay--);
    }

    /// <summary>
    /// A computer that slept could not answer a newcomer. If it insisted on waking, neither would ever give way.
    /// </summary>
    void ClaimAfterSleep()
    {
        // Before the first frame of the run there is nothing to have slept through, nor after the quit.
        if (logIn && lastFrame != default && !Host.HasQuit && (DeviceNow - lastFrame).TotalSeconds > SignWindowSeconds)
        {
            HoldWrites();
            Claim();
        }
        lastFrame = DeviceNow;
    }

    void WriteClaim(string device)
    {
        if (userId.Length > 0)
            database.Write(userRecord / RecordKeys.Id, device);
    }

    void HandleIdChanged(Snapshot claim)
    {
        if (claim.Text is not { } holder || holder == services.Accounts.DeviceId)
            return;
        bool windowOpen = signTimer is not null;
        if (holder.Length == 0 || (logIn && !windowOpen))
        {
            WriteClaim(services.Accounts.DeviceId);
        }
        else if (logIn)
        {
            // A player who came in within the window of the sign-in learns why the game goes back to the start.
            if (windowOpen && enteredEarly && resourceInfo.sceneLoad == BootGate.Open)
                Fail(languageInfo.alreadySignIn);
            SignOut(SignOutKind.Only);
        }
        else if (windowOpen)
        {
            if (resourceInfo.sceneLoad == BootGate.Open)
                Fail(languageInfo.alreadySignIn);
            SignReset();
        }
    }

    void RunSignTimer()
    {
        if (signTimer is not null && claimsUnderWay == 0 && claimedFree && !logIn && signInType == false)
        {
            enteredEarly = true;
            SignIn(save: false);
        }
        if (claimsUnderWay > 0 || !((signTimer -= Host.Time.RealDelta) <= 0))
            return;
        (signTimer, enteredEarly) = (null, false);
        if (!logIn && signInType is { } save)
        {
            SignIn(save);
        }
        else if (logIn && comingBack)
        {
            ReadBack();
        }
    }

    /// <summary>A window without focus claims nothing, so it has no sign window to wait out once the line is back.</summary>
    void ReadBackUnfocused()
    {
        if (comingBack && !focus && signTimer is null && services.IsConnected)
            ReadBack();
    }

    void ReadBack()
    {
        comingBack = false;
        int comeback = comebacks;
        Read(userRecord, record => HandleComeBack(record, comeback));
    }

    /// <summary>Goes on where it was if nobody else has written meanwhile, and otherwise takes the record as at sign-in.</summary>
    void HandleComeBack(Snapshot record, int comeback)
    {
        // Another return since this read was asked for: what the read shows may be older than what is held.
        if (comeback != comebacks)
            return;
        var writes = held ?? [];
        held = null;
        if (!Snapshot.Same(Unclaimed(record.ToJson()), Unclaimed(written)))
        {
            // A game that quits keeps the other device's record as it stands.
            if (Host.HasQuit)
                return;
            // A battle would go on with a party that is no longer there.
            GM?.BattleStopCoroutine();
            HandleLoadUser(record);
            return;
        }
        SaveHeld(writes);
    }

    static JsonNode? Unclaimed(JsonNode? record)
    {
        var copy = record?.DeepClone();
        (copy as JsonObject)?.Remove(RecordKeys.Id);
        return copy;
    }
}
