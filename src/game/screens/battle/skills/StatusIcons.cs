/*
 * Puts pooled pictures into a unit's own row of marks and remembers each by unit and icon, so that
 * Remove can find the one to give back.
 */
namespace Stepstone.Game;

/// <summary>
/// The numbers are indexes into buffSkillSprites, so they must keep to the order of those pictures.
/// </summary>
public enum StatusIcon { Stunned = 0, Taunting = 1, Taunted = 2 }

/// <summary>The small marks over the units' HP gauges, which line up in the order of their arrival.</summary>
public sealed class StatusIcons(ResourceManager art)
{
    const float IconSize = 16;

    readonly ObjectPool<Image> buffSkillPool = new(() => new Image().Sized(IconSize, IconSize));
    readonly Dictionary<(BattleData Unit, StatusIcon Icon), Image> shown = [];

    public void Add(BattleData unit, StatusIcon icon, Color color)
    {
        var picture = shown[(unit, icon)] = buffSkillPool.NewItem(unit.battleInfo.buffSkillRow);
        (picture.Sprite, picture.Color) = (art.buffSkillSprites[(int)icon], color);
        // A reused picture may still have an earlier place in the row; this makes it the last.
        picture.Node.BringToFront();
    }

    public void Remove(BattleData unit, StatusIcon icon)
    {
        // Taking away a mark that is not shown does nothing.
        if (shown.Remove((unit, icon), out var picture))
            buffSkillPool.RemoveItem(picture);
    }

    public void Clear()
    {
        shown.Clear();
        buffSkillPool.ClearItem();
    }
}
