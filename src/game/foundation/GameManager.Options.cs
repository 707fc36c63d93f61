/*
 * Holds the player's options: battle speed, the two volumes and the language. LoadOptions fills
 * the sliders and binds them, and from then on a slider change runs ApplyVolume, which updates the
 * icon, the sound and the saved setting together. ToggleMute therefore only has to move the
 * slider. Opening the window during a battle freezes it, and CloseOptions resumes it.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    public const string GameSpeedSetting = "gameSpeed";

    public const int TopGameSpeed = 3;

    /// <summary>The time scale in battle, from 1 to 3.</summary>
    public int gameSpeed { get; set; } = 1;

    public OptionsWindow options { get; } = new(kit, app.xmlParse.Languages);

    Volume music => field ??= new(options.bgmUISlider, options.bgmIconUI, resourceManager.bgmIconSprites,
        "bgmVolume", "saveBgmVolume", Usual: 0.5f, level => bgmSource.Volume = level);

    Volume effects => field ??= new(options.soundUISlider, options.soundIconUI, resourceManager.soundIconSprites,
        "soundVolume", "saveSoundVolume", Usual: 0.4f,
        level => app.host.Audio.EffectsVolume = resourceManager.soundVolumeCurve(level));

    public void OptionActive()
    {
        bool inBattle = battleScreen.battleObject.Shown;
        options.optionMissionObject.Show(inBattle ? MissionLinesNow() : []);
        (options.optionWindowObject.Shown, options.battlePart.Shown) = (true, inBattle);
        if (inBattle)
            FreezeBattle();
    }

    void CloseOptions()
    {
        options.optionWindowObject.Hide();
        if (battleScreen.battleObject.Shown)
            ResumeBattle();
    }

    void LoadOptions(bool firstRun)
    {
        // The first run stores the default speed, so the read below finds a value. The clamp then
        // holds any stored number to the range: 0 becomes 1, and 9 becomes 3.
        if (firstRun)
            settings.SetInt(GameSpeedSetting, gameSpeed);
        gameSpeed = Math.Clamp(settings.GetInt(GameSpeedSetting), 1, TopGameSpeed);
        foreach (var volume in new[] { music, effects })
        {
            // The value is set before the handler is bound, so ApplyVolume is called directly
            // below to bring icon and sound into line.
            volume.Slider.Value = firstRun ? volume.Usual : settings.GetFloat(volume.Setting);
            // Each call of LoadOptions adds another handler, so it is meant to run once for these
            // sliders.
            volume.Slider.Changed += () => ApplyVolume(volume);
            ApplyVolume(volume);
        }
    }

    void ApplyVolume(Volume volume)
    {
        // Only a level of exactly 0 shows the muted picture; 0.01 already counts as audible.
        volume.Icon.Sprite = volume.MutedAndAudible[volume.Slider.Value == 0 ? 0 : 1];
        volume.Apply(volume.Slider.Value);
        settings.SetFloat(volume.Setting, volume.Slider.Value);
    }

    void ToggleMute(Volume volume)
    {
        if (volume.Slider.Value == 0)
        {
            // A kept level of 0 gives way to the usual one, so that unmuting does not leave the
            // slider at 0. A kept 0.3 comes back as 0.3.
            volume.Slider.Value = settings.GetFloat(volume.KeptSetting) is > 0 and var kept ? kept : volume.Usual;
            return;
        }
        // The level must be kept before the slider moves, because setting it to 0 makes
        // ApplyVolume overwrite the ordinary setting.
        settings.SetFloat(volume.KeptSetting, volume.Slider.Value);
        volume.Slider.Value = 0;
    }

    void ChooseLanguage(string language)
    {
        // Read before the assignment below, since the old language is needed to end its
        // subscription.
        string previous = xmlParse.language;
        xmlParse.language = language;
        xmlParse.Language();
        LanguageReset();
        // Choosing the current language again reloads the texts but leaves the subscriptions
        // alone.
        if (language != previous)
        {
            serverLogin.LanguageUnsubscribe(previous);
            serverLogin.LanguageSubscribe();
        }
        options.optionLanguageObject.Hide();
    }

    /// <param name="KeptSetting">Holds the level while the sound is switched off.</param>
    sealed record Volume(Slider Slider, Image Icon, Sprite[] MutedAndAudible, string Setting, string KeptSetting, float Usual,
        Action<float> Apply);
}
