/*
 * Flips the saved sound preference and passes it to the sound manager. Start reads the preference
 * into isSoundOn; each click inverts that flag, saves it, redraws the icon and mutes or unmutes
 * through the manager.
 */
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Services;

/// <summary>The sound on/off toggle of the settings menu.</summary>
public sealed class SoundSetting : Behaviour
{
    public Image? soundImage;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public bool isSoundOn = true;
    public SoundManager? soundManager;

    protected override void Start()
    {
        soundManager ??= SoundManager.instance;
        isSoundOn = PlayerPrefs.GetInt(SoundManager.SOUND, 1) == 1;
        ShowState();
    }

    public void SoundButtonClicked()
    {
        isSoundOn = !isSoundOn;
        PlayerPrefs.SetInt(SoundManager.SOUND, isSoundOn ? 1 : 0);
        ShowState();
        // Saving and the icon come first, so a click counts even without a manager; one may also
        // have appeared since Start.
        soundManager ??= SoundManager.instance;
        if (soundManager == null) return;
        soundManager.soundState = isSoundOn ? 1 : 0;
        soundManager.MixerGroups?.RestrictMaster(isSoundOn);
    }

    private void ShowState()
    {
        if (soundImage != null) soundImage.Sprite = isSoundOn ? soundOnSprite : soundOffSprite;
    }
}
