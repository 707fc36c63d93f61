namespace Stepstone.Game;

public sealed partial class ServerLogin
{
    const string CodeMarker = "#code=";

    /// <summary>Shares a link that carries the player's id, with the name of the player's server.</summary>
    public void ShareInvitationLink() => services.Links.Shorten(services.Options.CommunityPage + CodeMarker + userId, link =>
    {
        string server = settings.GetString(ServerTypeSetting) == Nodes.AndroidRoot ? "한국" : "Global";
        services.Share($"{link}\n{languageInfo.invitationServer.Fill(server)}");
    });
}
