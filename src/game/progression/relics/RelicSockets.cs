namespace Stepstone.Game;

public static class RelicSockets
{
    const int RepeatOdds = 2, MpRedrawOdds = 5, AvoidRedrawOdds = 3;

    /// <summary>Relics of the two lowest ratings need no unsealing by the player.</summary>
    public static bool ComesSealed(Rating rating) => rating > Rating.UnCommon;

    /// <summary>Rolls an effect and its strength for each socket.</summary>
    public static void Unseal(RelicsInfoData relic, RandomSource random)
    {
        relic.unsealing = true;
        for (int socket = 0; socket < relic.socket.Length; socket++)
        {
            string effect;
            do
                effect = ResourceInfo.RelicsEffectType(random.Range(0, Enum.GetValues<RelicsEffect>().Length));
            while (relic.socket.Contains(effect) && !MayRepeat(effect, random));
            relic.socket[socket] = effect;
            relic.socketAbility[socket] = ResourceInfo.RelicsEffectAbility(effect, relic.rating, random);
        }
    }

    // An effect repeats one time in two, and the two that stack best still more rarely.
    static bool MayRepeat(string effect, RandomSource random) => effect switch
    {
        nameof(RelicsEffect.Mp) => random.Range(0, MpRedrawOdds) != 0,
        nameof(RelicsEffect.Avoid) => random.Range(0, AvoidRedrawOdds) != 0,
        _ => true,
    } && random.Range(0, RepeatOdds) != 0;
}
