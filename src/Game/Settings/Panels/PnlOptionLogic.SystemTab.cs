using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.App;
using Dustwell.Game.Login;
using Dustwell.Game.Platform;
using Dustwell.Game.UI;
using AppContext = Dustwell.Game.App.AppContext;
using AudioType = Dustwell.Game.Platform.AudioManager.AudioType;

namespace Dustwell.Game.Settings;

// The system tab: music and sound volumes, graphics quality, the tap effect, and the server language pop-up.
public sealed partial class PnlOptionLogic
{
    public const string kLanguageTable = "Assets/Config/User/UserLanguage.asset";

    /// <summary>Muting sets the volume to 0; switching back on always gives this volume.</summary>
    const float kUnmuteVolume = 0.5f;

    static AudioManager audio => AudioManager.instance;

    /// <summary>Each quality toggle stores and applies its level (1, 2 or 3) when tapped.</summary>
    void InitQualityGroup()
    {
        Toggle?[] toggles = [view.togLow, view.togMiddle, view.togHigh];
        for (int i = 0; i < toggles.Length; i++)
        {
            int index = i;
            SetOnClick(toggles[i], () => OnQualityChange(index, true));
        }
    }

    /// <summary>Selects the toggle of quality index 0-2; with <paramref name="save"/> the level is stored and applied.</summary>
    public void OnQualityChange(int index, bool save)
    {
        Toggle?[] toggles = [view.togLow, view.togMiddle, view.togHigh];
        foreach (var toggle in toggles)
            toggle?.SetIsOnWithoutNotify(false);
        if (index >= 0 && index < toggles.Length)
            toggles[index]?.SetIsOnWithoutNotify(true);
        if (!save)
            return;
        AppSettings.instance.Set(AppSettings.SettingKey.QualityLevel, index + 1, save: true);
        AppSettings.instance.RefreshQuality();
    }

    /// <summary>The toggles and sliders from the current volumes; setting a slider applies and stores its volume again.</summary>
    void UpdateOptions()
    {
        float music = audio.GetAudioVolume(AudioType.BGMusic);
        view.togMusic.SetIsOnWithoutNotify(music > 0);
        view.sliderMusic.Value = music;
        float sound = audio.GetAudioVolume(AudioType.UI);
        view.togSound.SetIsOnWithoutNotify(sound > 0);
        view.sliderSound.Value = sound;
    }

    void OnClickTogMusic()
    {
        var slider = view.sliderMusic;
        slider.Value = slider.Value == 0 ? kUnmuteVolume : 0;
        view.togMusic.SetIsOnWithoutNotify(slider.Value > 0);
        audio.SetAudioVolume(AudioType.BGMusic, slider.Value);
    }

    void OnDragSliderMusic(float value)
    {
        view.togMusic.SetIsOnWithoutNotify(value > 0);
        audio.SetAudioVolume(AudioType.BGMusic, value);
    }

    void OnClickTogSound()
    {
        var slider = view.sliderSound;
        slider.Value = slider.Value == 0 ? kUnmuteVolume : 0;
        view.togSound.SetIsOnWithoutNotify(slider.Value > 0);
        SetSoundVolume(slider.Value);
    }

    void OnDragSliderSound(float value)
    {
        view.togSound.SetIsOnWithoutNotify(value > 0);
        SetSoundVolume(value);
    }

    /// <summary>One volume for battle, building and interface sounds.</summary>
    static void SetSoundVolume(float value)
    {
        audio.SetAudioVolume(AudioType.Battle, value);
        audio.SetAudioVolume(AudioType.Building, value);
        audio.SetAudioVolume(AudioType.UI, value);
    }

    void OnClickTogEffect() => UIManager.instance.ShowScreenClick = view.togEffect.IsOn;

    // ---- server language --------------------------------------------------------------------------------------------

    /// <summary>One entry per language row; a tap only tells the server, the interface keeps its language.</summary>
    void InitLanguagePage()
    {
        var template = view.negoLanguageType;
        template.SetActive(false);
        var table = AppContext.instance.configMgr.LoadConfig(kLanguageTable);
        if (table is null)
        {
            Log.Warning($"settings: {kLanguageTable} is missing; the language list stays empty");
            return;
        }
        foreach (var (key, row) in table.data)
        {
            if (key is not int id)
                continue;
            var copy = CopyEntry(template);
            if (copy.Find("txtLanguageType")?.GetComponent<Text>() is { } label)
                label.Value = Localization.instance.GetValue(row.GetValueOrDefault("showKey") as string);
            copy.GetComponent<Button>()?.OnClick.AddListener(() => SettingProto.ReqSetLanguage(id));
            _languageGo.Add(copy);
        }
    }

    internal void OnClickBtnLanguage()
    {
        view.negoLanguage.SetActive(true);
        FitListPopup(view.languageFrame, view.languages);
    }

    void OnClickBtnCloseLanguage() => view.negoLanguage.SetActive(false);

    void OnClickBtnChatLanguage() => UIManager.instance.ShowPanel<PnlLanguageChannelLogic>(UIPanelID.LanguageChannel);
}
