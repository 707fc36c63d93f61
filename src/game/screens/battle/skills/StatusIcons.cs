namespace Stepstone.Game;

public enum StatusIcon { Stunned = 0, Taunting = 1, Taunted = 2 }

/// <summary>The small marks over the units' HP gauges, which line up in the order of their arrival.</summary>
public sealed class StatusIcons
{
    const float IconSize = 16;

    readonly ResourceManager art;
    readonly ObjectPool<Image> buffSkillPool = new(() => new Image().Sized(IconSize, IconSize));
    readonly Dictionary<(BattleData Unit, StatusIcon Icon), Image> shown = [];
    readonly Label countdownText;
    readonly Node countdown;

    public StatusIcons(Kit kit)
    {
        art = kit.Art;
        countdownText = kit.Outlined(size: Kit.SmallText);
        countdown = Kit.Row(1, kit.Icon(Icon.Warning, size: 22), countdownText).Hidden();
    }

    public void Add(BattleData unit, StatusIcon icon, Color color)
    {
        var picture = shown[(unit, icon)] = buffSkillPool.NewItem(unit.battleInfo.buffSkillRow);
        (picture.Sprite, picture.Color) = (art.buffSkillSprites[(int)icon], color);
        picture.Node.BringToFront();
    }

    public void Remove(BattleData unit, StatusIcon icon)
    {
        if (shown.Remove((unit, icon), out var picture))
            buffSkillPool.RemoveItem(picture);
    }

    /// <summary>Warns of the turns until a boss strikes; 0 takes the warning away.</summary>
    public void ShowCountdown(BattleData boss, int turns)
    {
        countdown.SetParent(boss.battleInfo.buffSkillRow);
        (countdownText.Text, countdown.Shown) = ($"{turns}", turns > 0);
    }

    public void Clear()
    {
        shown.Clear();
        buffSkillPool.ClearItem();
        countdown.Hide();
    }
}
