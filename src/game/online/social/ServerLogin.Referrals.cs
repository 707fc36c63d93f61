using System.Text.Json.Nodes;

namespace Stepstone.Game;

// An invitation is a link that carries the inviter's id. It pays both players once the invited one has beaten the first boss.
public sealed partial class ServerLogin
{
    const string CodeMarker = "#code=";
    const int ReferralDia = 1000;

    IDisposable? referralListener;

    /// <summary>The code of the link that was opened in this run, if one was.</summary>
    string? receivedCode;

    /// <summary>Shares a link that carries the player's id, with the name of the player's server.</summary>
    public void ShareInvitationLink() => services.Links.Shorten(services.Options.CommunityPage + CodeMarker + userId, link =>
        services.Share($"{link}\n{languageInfo.invitationServer.Fill(ServerDisplayName)}"));

    /// <summary>Pays the invited player, and enters it in the inviter's list, which pays the inviter.</summary>
    public void AddTargetReferralCode()
    {
        if (resourceInfo.referralCode is var inviter && IsReferralCode(inviter))
            IfPlayerExists(inviter, () => JoinReferralList(inviter, userId), otherwise: () => SaveTogether(() => AddReferralGift("")));
    }

    void JoinReferralList(string inviter, string invited)
    {
        bool added = false;
        database.Transact(typeReference / Nodes.ReferralList / inviter, Append, refusal =>
        {
            if (refusal is not null || !added || invited != userId)
                return;
            services.Push.Send(inviter, languageInfo.referralReward, $"{languageInfo.dia}x{ReferralDia}");
            SaveTogether(() => AddReferralGift(""));
        });

        JsonNode? Append(Snapshot list)
        {
            added = !list.Children.Any(entry => entry.Text == invited);
            return added ? new JsonArray([.. list.Children.Select(entry => entry.ToJson()), invited]) : list.ToJson();
        }
    }

    string ServerDisplayName => settings.GetString(ServerTypeSetting) == Nodes.AndroidRoot ? "한국" : "Global";

    bool IsReferralCode(string code) => DatabasePath.IsKey(code) && code != userId;

    void OnLinkReceived(string address)
    {
        if (address.Split(CodeMarker) is not [_, .., var code] || !IsReferralCode(code))
            return;
        settings.SetString(ResourceInfo.ReferralCodeSetting, receivedCode = code);
        SaveTogether(() => AddReferralCode(code));
    }

    void AddReferralCode(string code) => Save(RecordKeys.ReferralCode, resourceInfo.referralCode = code);

    /// <summary>A link that was opened before the record came is kept, unless the record names an inviter already.</summary>
    void KeepReceivedCode(Snapshot stored)
    {
        if (string.IsNullOrEmpty(stored.Text) && receivedCode is { } code && IsReferralCode(code))
            AddReferralCode(code);
    }

    /// <summary>Pays for each newly invited player, with the count of those paid for in the same unit.</summary>
    void HandleReferralListChanged(Snapshot invited) => SaveTogether(() =>
    {
        while (resourceInfo.referralNumber < invited.ChildCount)
        {
            Save(RecordKeys.ReferralNumber, ++resourceInfo.referralNumber);
            AddReferralGift(languageInfo.referralList.Fill(resourceInfo.referralNumber));
        }
    });

    void AddReferralGift(string contents)
    {
        resourceInfo.giftReward.Add(new(languageInfo.referralReward, contents, nameof(GiftKind.Dia), Text(ReferralDia)));
        AddGift();
    }
}
