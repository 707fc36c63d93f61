namespace Stepstone.Game;

public sealed partial class ServerLogin
{
    /// <summary>Files the player's feedback under a key that counts down, so that the newest comes first.</summary>
    public void AddSendReview(string contents) => database.Write(
        typeReference / Nodes.SendReview / $"{(long)(DateTime.MaxValue - ServerNow).TotalMilliseconds} : {RecordKeys.TimeText(ServerNow)}", contents);
}
