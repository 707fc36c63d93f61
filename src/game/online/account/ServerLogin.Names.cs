namespace Stepstone.Game;

// Names are unique on a server: the registry holds each taken name as a key, with its owner's id.
public sealed partial class ServerLogin
{
    const string NameSaveSetting = "NameSave";
    const float ReservationSeconds = 3;

    Reservation? reservation;

    /// <summary>A name whose reservation has held, until the main scene takes it with what it costs.</summary>
    Reservation? taken;

    /// <summary>Whether the registry is still to be checked for the player's name, which is done once on each device.</summary>
    bool nameSave;

    public void AddName(string userName) => Reserve(userName, HandoverKind.AddName);

    public void AddNameChange(string userName) => Reserve(userName, HandoverKind.AddNameChange);

    DatabasePath RegistryOf(string name) => typeReference / Nodes.Name / name;

    void ReadNameSave()
    {
        nameSave = settings.GetInt(NameSaveSetting) == 0;
        settings.SetInt(NameSaveSetting, 1);
    }

    void Reserve(string name, HandoverKind kind)
    {
        if (!DatabasePath.IsKey(name))
        {
            Fail(languageInfo.illegalName);
            return;
        }
        Read(RegistryOf(name), entry =>
        {
            // A player who quit within the three seconds finds the own id there, and may have the name after all.
            if (entry.Exists && (entry.Text != userId || name == resourceInfo.userName))
            {
                Fail(languageInfo.nameAlreadyExists);
                return;
            }
            // The record tells of the claim before the registry has it, so that a start after a crash settles it.
            SaveTogether(() => Save(RecordKeys.NameClaim, new System.Text.Json.Nodes.JsonObject
            {
                [RecordKeys.ClaimedName] = name,
                [RecordKeys.ReplacedName] = resourceInfo.userName,
            }));
            // The server takes the claim only while the name is free, so the loser of a race sees the winner's id.
            database.Write(RegistryOf(name), userId);
            reservation = new(name, kind, database.Listen(RegistryOf(name), HandleAddNameChanged));
        });
    }

    void HandleAddNameChanged(Snapshot entry)
    {
        if (entry.Text == userId)
        {
            reservation!.Held = true;
            return;
        }
        DropReservation();
        SaveTogether(() => Save(RecordKeys.NameClaim, null));
        Fail(languageInfo.nameAlreadyExists);
    }

    void DropReservation()
    {
        reservation?.Listener.Dispose();
        reservation = null;
    }

    void RunNameTimer()
    {
        if (reservation is not { } reserved || (reserved.SecondsLeft -= Host.Time.RealDelta) > 0 || !reserved.Held)
            return;
        DropReservation();
        (taken, serverKind) = (reserved, reserved.Kind);
    }

    /// <summary>Makes a held name the player's, in the unit of the hand-off that pays for a change of it.</summary>
    void TakeName(HandoverKind kind)
    {
        if (taken is not { } name || name.Kind != kind)
            return;
        taken = null;
        string replaced = resourceInfo.userName;
        resourceInfo.userName = name.Name;
        Save(RecordKeys.Name, name.Name);
        if (name.Kind == HandoverKind.AddName)
            AddCartelChange();
        // The old name stays taken until the record has the new one.
        AfterUnit(() => SettleNameClaim(name.Name, replaced));
    }

    /// <summary>Lets go of the name of a claim that the record did not keep, or of the one that it replaced.</summary>
    void SettleNameClaim(Snapshot claim)
    {
        if (claim.Exists)
            SettleNameClaim(claim[RecordKeys.ClaimedName].Text ?? "", claim[RecordKeys.ReplacedName].Text ?? "");
    }

    void SettleNameClaim(string claimed, string replaced)
    {
        string free = claimed == resourceInfo.userName ? replaced : claimed;
        if (free != resourceInfo.userName)
            ReleaseName(free);
        SaveTogether(() => Save(RecordKeys.NameClaim, null));
    }

    /// <summary>The server removes the entry only if it holds the own id.</summary>
    void ReleaseName(string name)
    {
        if (DatabasePath.IsKey(name))
            database.Remove(RegistryOf(name));
    }

    /// <summary>
    /// Enters a loaded player's name in the registry or, if another holds it, the first free name with a number added.
    /// </summary>
    void AddNameSave(string name, int attempt = 0)
    {
        if (!DatabasePath.IsKey(name))
            return;
        Read(RegistryOf(name), entry =>
        {
            if (entry.Exists && entry.Text != userId)
                AddNameSave(resourceInfo.userName + Text(attempt), attempt + 1);
            else
                database.Write(RegistryOf(name), userId);
        });
    }

    sealed record Reservation(string Name, HandoverKind Kind, IDisposable Listener)
    {
        public float SecondsLeft { get; set; } = ReservationSeconds;

        /// <summary>Whether the server has confirmed the claim.</summary>
        public bool Held { get; set; }
    }
}
