namespace Stepstone.Game;

public sealed partial class ResourceManager
{
    /// <summary>Muted, then audible.</summary>
    public Sprite[] bgmIconSprites => field ??= Icons(Game.Icon.MusicOff, Game.Icon.Music);

    public Sprite[] soundIconSprites => field ??= Icons(Game.Icon.SoundOff, Game.Icon.Sound);

    /// <summary>By game speed - 1.</summary>
    public Sprite[] gameSpeedSprites => field ??= Icons(Game.Icon.Speed1, Game.Icon.Speed2, Game.Icon.Speed3);

    /// <summary>Dia, gold, scroll, topaz.</summary>
    public Sprite[] resourceSprites => field ??= Icons(Game.Icon.Dia, Game.Icon.Gold, Game.Icon.Scroll, Game.Icon.Topaz);

    /// <summary>Damage, shield, maximum HP.</summary>
    public Sprite[] abilitySprites => field ??= Icons(Game.Icon.Damage, Game.Icon.Shield, Game.Icon.Hp);

    /// <summary>The automatic battle's switch: off, then on.</summary>
    public Sprite[] autoSprites => field ??= Icons(Game.Icon.AutoOff, Game.Icon.Auto);

    /// <summary>A day's reward: not claimed, then claimed.</summary>
    public Sprite[] attendanceCheckSprites => field ??= Icons(Game.Icon.Unchecked, Game.Icon.Check);

    /// <summary>Stands for the sender of a news line.</summary>
    public Sprite noticeIconSprite => Icon(Game.Icon.Notice);

    /// <summary>A reward that is drawn by lot.</summary>
    public Sprite randomSprite => Icon(Game.Icon.Random);

    public Sprite Icon(Icon icon) => pictures.Get($"Icon/{icon}");

    Sprite[] Icons(params Icon[] icons) => [.. icons.Select(Icon)];
}
