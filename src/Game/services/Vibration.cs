using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game.Services;

public enum HapticPattern { Heavy, Medium, Light, Warning, Plain }

/// <summary>
/// The haptics of this machine. A desktop has none, so this sink only records what would have been felt: how many
/// patterns, and the last few of them (a whole session of fights would otherwise pile up).
/// </summary>
public sealed class Haptics
{
    public const int Remembered = 32;

    private readonly HapticPattern[] recent = new HapticPattern[Remembered];

    /// <summary>Whether the patterns are felt at all (the vibration setting); the plain vibration always is.</summary>
    public bool Enabled;

    /// <summary>Patterns felt since this device was made.</summary>
    public long PlayedCount { get; private set; }

    public void Play(HapticPattern pattern)
    {
        if (pattern != HapticPattern.Plain && !Enabled) return;
        recent[PlayedCount % Remembered] = pattern;
        PlayedCount++;
    }

    /// <summary>The last patterns felt, oldest first; at most <see cref="Remembered"/>.</summary>
    public HapticPattern[] Recent()
    {
        int count = (int)Math.Min(PlayedCount, Remembered);
        var list = new HapticPattern[count];
        for (int i = 0; i < count; i++) list[i] = recent[(PlayedCount - count + i) % Remembered];
        return list;
    }
}

/// <summary>Impact patterns of the fight, the rate-limited warning pulse and the plain vibration on death.</summary>
public sealed class Vibration : Singleton<Vibration>, IUpdate
{
    public const string VIBRATION = "VIBRATION";
    public const float WarningInterval = 5f;

    public int vibrationState;
    public float warningVibrationTimer;

    /// <summary>The device the patterns play on.</summary>
    public Haptics Haptics { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        vibrationState = PlayerPrefs.GetInt(VIBRATION, 1);
        Haptics.Enabled = vibrationState == 1;
    }

    public void Update()
    {
        if (warningVibrationTimer > 0f)
            warningVibrationTimer = MathF.Max(0f, warningVibrationTimer - Time.DeltaTime);
    }

    public void HeavyVibrate() => Haptics.Play(HapticPattern.Heavy);
    public void MediumVibrate() => Haptics.Play(HapticPattern.Medium);
    public void LightVibrate() => Haptics.Play(HapticPattern.Light);

    /// <summary>At most one warning every five seconds of game time.</summary>
    public void WarningVibrate()
    {
        if (warningVibrationTimer > 0f) return;
        Haptics.Play(HapticPattern.Warning);
        warningVibrationTimer = WarningInterval;
    }

    /// <summary>The platform's plain vibration, when vibration was on as this scene began.</summary>
    public void HandheldVibrate()
    {
        if (vibrationState != 0) Haptics.Play(HapticPattern.Plain);
    }

    public void RestrictVibration(bool active) => Haptics.Enabled = active;
}
