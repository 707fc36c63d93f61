namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Sums the equipped relics' bonuses anew, and with them every colleague's figures.</summary>
    public void RelicsAbilityReset()
    {
        serverLogin.buffAbility = new(resourceInfo.equipRelicsList.Select(relic => resourceInfo.relicsInfo[relic]), serverLogin.morning);
        AllHeroInfo();
    }

    /// <summary>Relics of the two lowest ratings need no unsealing by the player.</summary>
    void UnsealLesserRelics()
    {
        foreach (var (index, relic) in resourceInfo.relicsInfo.Index())
        {
            if (relic.unsealing || relic.rating > Rating.UnCommon)
                continue;
            RelicSockets.Unseal(relic, random);
            serverLogin.AddRelicsInfo(index);
        }
    }
}
