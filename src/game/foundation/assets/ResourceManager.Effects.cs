namespace Stepstone.Game;

public sealed partial class ResourceManager
{
    /// <summary>
    /// Projectiles, square and pointing up, meant for 32 board units: 0 to 2 are the basic attacks of the healer, the archer
    /// and the conjurer, 3 is the piercing arrow and 4 the stunning shot.
    /// </summary>
    public Sprite[] attackSprites => field ??= EffectSprites("LightOrb", "Arrow", "ArcaneBolt", "PiercingArrow", "StunArrow");

    /// <summary>Square marks over a unit: 0 stunned; 1 taunting and 2 taunted, which are white, to be tinted.</summary>
    public Sprite[] buffSkillSprites => field ??= EffectSprites("Stunned", "Taunting", "Taunted");

    /// <summary>A taunter's colour: five cool ones for the colleagues' slots, then five warm ones for the monsters'.</summary>
    public Color[] buffSkillColor { get; } =
    [
        Color.Hex(0x4db5ff), Color.Hex(0x5fe0a0), Color.Hex(0xb583ff), Color.Hex(0x7df0f0), Color.Hex(0xc8ee5a),
        Color.Hex(0xff6b57), Color.Hex(0xffa63c), Color.Hex(0xff8fd0), Color.Hex(0xffe066), Color.Hex(0xd9a07a),
    ];

    /// <summary>The tint of the summoning light: 0 for colleagues, 1 for enemies.</summary>
    public Color[] summonColor { get; } = [Color.Hex(0xaee6ff), Color.Hex(0xff8a78)];

    public Sprite EffectSprite(EffectShape shape) => pictures.Get($"Effect/{shape}");

    /// <summary>The sound that belongs to the effect of that name.</summary>
    public Sound EffectSound(string effect) => sounds.Get($"Effect/{effect}");

    Sprite[] EffectSprites(params string[] names) => [.. names.Select(name => pictures.Get($"Effect/{name}"))];
}
