using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Services;

/// <summary>
/// The settings list's two animation states: "DropDown" slides the list out from under the settings
/// button, "DropUp" slides it back. Stands in for an animation controller with those two states.
/// </summary>
public sealed class SettingDropAnimation : Behaviour
{
    public RectTransform? list;
    public Vector2 upPosition;
    public Vector2 downPosition;
    public float duration = 0.25f;

    public string? CurrentState { get; private set; }

    public void Play(string stateName)
    {
        CurrentState = stateName;
        if (list == null) return;
        Tweens.Kill(list);
        var target = stateName == "DropDown" ? downPosition : upPosition;
        Tweens.Anchored(list, target, duration).SetEase(Ease.OutQuad).SetRealTime();
    }
}

/// <summary>The vibration on/off toggle and the button that opens and closes the settings list.</summary>
public sealed class VibrationSetting : Behaviour
{
    public SettingDropAnimation? settingAnim;
    public Image? vibrationImage;
    public Sprite? vibrationOnSprite;
    public Sprite? vibrationOffSprite;
    public bool isVibrationOn = true;
    public bool isDropDown;
    public Vibration? vibration;

    protected override void Start()
    {
        isVibrationOn = PlayerPrefs.GetInt(Vibration.VIBRATION, 1) == 1;
        ShowState();
    }

    public void VibrationButtonClicked()
    {
        isVibrationOn = !isVibrationOn;
        PlayerPrefs.SetInt(Vibration.VIBRATION, isVibrationOn ? 1 : 0);
        ShowState();
        (vibration ?? Vibration.Instance).RestrictVibration(isVibrationOn);
    }

    public void SettingButtonClicked()
    {
        settingAnim?.Play(isDropDown ? "DropUp" : "DropDown");
        isDropDown = !isDropDown;
    }

    private void ShowState()
    {
        if (vibrationImage != null) vibrationImage.Sprite = isVibrationOn ? vibrationOnSprite : vibrationOffSprite;
    }
}
