/*
 * Turns the equipped relics into the bonuses that colleagues' figures draw on, and unseals and
 * saves those relics that do not come sealed.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>Sums the equipped relics' bonuses anew, and with them every colleague's figures.</summary>
    public void RelicsAbilityReset()
    {
        serverLogin.buffAbility =
            new(resourceInfo.equipRelicsList.Select(relic => resourceInfo.relicsInfo[relic]), serverLogin.morning);
        // MainHeroInfo reads buffAbility, so the new sums must be in place first.
        AllHeroInfo();
    }

    void UnsealLesserRelics()
    {
        foreach (var (index, relic) in resourceInfo.relicsInfo.Index())
        {
            if (relic.unsealing || RelicSockets.ComesSealed(relic.rating))
                continue;
            RelicSockets.Unseal(relic, random);
            serverLogin.AddRelicsInfo(index);
        }
    }
}
