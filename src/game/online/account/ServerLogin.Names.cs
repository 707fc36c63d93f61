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
        ReleaseName(resourceInfo.userName);
        resourceInfo.userName = name.Name;
        Save(RecordKeys.Name, name.Name);
        if (name.Kind == HandoverKind.AddName)
            AddCartelChange();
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
