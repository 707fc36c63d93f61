namespace Stepstone.Game;

/// <summary>Takes one of an effect's <paramref name="hitNumber"/> hits.</summary>
public delegate void SkillHit(int hitNumber, bool last);

/// <summary>Turns the hit events of an effect's clip into hits on a unit. It is shown with no target.</summary>
public sealed class SkillAttack : Component
{
    readonly int hitNumber;
    int number;

    public SkillAttack(Clip clip)
    {
        hitNumber = Math.Max(1, clip.HitCount);
        clip.Hit += Attack;
    }

    public SkillHit? Strike { get; set; }

    /// <summary>Delivers the last hit if the clip has not, since the battle waits for it.</summary>
    public void Finish()
    {
        if (number >= hitNumber)
            return;
        number = hitNumber - 1;
        Attack();
    }

    protected override void OnSwitchOn() => (Strike, number) = (null, 0);

    void Attack() => Strike?.Invoke(hitNumber, last: ++number == hitNumber);
}
