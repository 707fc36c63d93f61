namespace Stepstone.Game;

public sealed partial class ServerLogin
{
    /// <summary>Files the player's feedback under a key that counts down, so that the newest comes first.</summary>
    public void AddSendReview(string contents)
    {
        long countdown = (long)(DateTime.MaxValue - ServerNow).TotalMilliseconds;
        database.Write(typeReference / Nodes.SendReview / $"{countdown} : {RecordKeys.TimeText(ServerNow)}", contents);
    }
}
