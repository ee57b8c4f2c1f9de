using BrixUtility;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;

namespace RagBrawl.Game;

public enum HapticPattern { Heavy, Medium, Light, Warning, Plain }

/// <summary>
/// The haptics of this machine. A desktop has none, so this sink only records what would have been
/// felt; a platform layer can add a real <see cref="Output"/>.
/// </summary>
public static class Haptics
{
    [ThreadStatic] private static List<HapticPattern>? played;

    /// <summary>Whether the patterns are felt at all (the vibration setting).</summary>
    [ThreadStatic] public static bool Enabled;

    /// <summary>A device that can vibrate; nothing on desktop.</summary>
    public static Action<HapticPattern>? Output { get; set; }

    public static List<HapticPattern> Played => played ??= new List<HapticPattern>();

    public static void Play(HapticPattern pattern)
    {
        if (pattern != HapticPattern.Plain && !Enabled) return;
        Played.Add(pattern);
        Output?.Invoke(pattern);
    }
}

/// <summary>Impact patterns of the fight, the rate-limited warning pulse and the plain vibration on death.</summary>
public sealed class Vibration : Singleton<Vibration>, IUpdate
{
    public const string VIBRATION = "VIBRATION";
    public const float WarningInterval = 5f;

    public int vibrationState;
    public float warningVibrationTimer;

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
