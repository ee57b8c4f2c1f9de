using System.Collections;
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.Tweening;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Ui;

/// <summary>
/// The HUD's three lucky-key slots. A won round's key grows in the middle of the screen and flies into the next
/// slot; the third key merges the slots into the gift box. Either way the round then goes on to the leaderboard.
/// </summary>
public sealed class KeyCollection : Behaviour
{
    public const string KEY = "Key";
    public const string LEADERBOARD_SCENE = "LeaderboardScene";
    public const float GrowSeconds = 0.5f, FlySeconds = 1f, GrowScale = 1.5f, LandScale = 0.45f;
    public const float MergeSeconds = 0.35f, MergeHold = 0.3f;
    public const float ShortDelay = 0.25f, GiftDelay = 1f;

    public RectTransform? keyParent;
    public RectTransform? target01, target02, target03;
    public RectTransform? key;
    public RectTransform? headerBox;
    public Sprite? goldenKeySprite;
    public Ease scrollEase = Ease.InOutQuad, scaleEase = Ease.InOutQuad;
    public int playerCurrentKeysCount;
    public Image? currentTargetKeyImage;
    public Image? boxGift;
    public KeyBurst? transitionsVfx;
    public Image[] hudKeyImages = Array.Empty<Image>();
    public float delay = ShortDelay;

    /// <summary>Where the round goes once the keys are done; by default on to the leaderboard scene.</summary>
    public Action? Continue;

    /// <summary>True once the gift box stands in place of the slots.</summary>
    public bool Merged { get; private set; }

    /// <summary>True once the continuation ran (for the screens that wait for it).</summary>
    public bool Continued { get; private set; }

    private RectTransform? target;
    /// <summary>Where the row stands while the round's result shows: under the result card, in the middle.</summary>
    public Vector2 roundEndPosition = new(520f, -300f);

    private Action? continueAfterPanel, shrunk;
    private Vector2 keyHome;

    protected override void Awake()
    {
        continueAfterPanel = ContinueAfterPanel;
        shrunk = OnKeyShrunk;
        if (key != null) keyHome = key.AnchoredPosition;
    }

    protected override void Start()
    {
        playerCurrentKeysCount = Math.Clamp(PlayerPrefs.GetInt(KEY), 0, 3);
        key?.GameObject.SetActive(false);
        if (playerCurrentKeysCount == 3)
        {
            for (int i = 0; i < hudKeyImages.Length; i++) hudKeyImages[i].GameObject.SetActive(false);
            ShowBox();
        }
        else
        {
            boxGift?.GameObject.SetActive(false);
            for (int i = 0; i < hudKeyImages.Length && i < playerCurrentKeysCount; i++) hudKeyImages[i].Sprite = goldenKeySprite;
        }
        target = GetKeyTarget();
        currentTargetKeyImage = target?.GameObject.GetComponent<Image>();
    }

    /// <summary>The slot the next key flies to: the first free one, or the first when all three are full.</summary>
    public RectTransform? GetKeyTarget() => playerCurrentKeysCount switch
    {
        1 => target02,
        2 => target03,
        _ => target01,
    };

    /// <summary>The key of a win: it grows, then flies and shrinks into its slot (the key itself is already saved).</summary>
    public void PlayerGetKey()
    {
        if (key == null || target == null)
        {
            OnKeyActivationEvent()();
            return;
        }
        ShowAtRoundEnd();
        key.AnchoredPosition = keyHome;
        key.Transform.LocalScale = Vector3.Zero;
        key.GameObject.SetActive(true);
        key.Transform.SetAsLastSibling();
        Tweens.Scale(key.Transform, GrowScale, GrowSeconds).SetEase(Ease.OutBack).SetRealTime().SetTarget(this)
            .OnComplete(MoveToHUD);
    }

    /// <summary>The row moves from the HUD's corner to the middle under the result card, where the key can be seen landing.</summary>
    public void ShowAtRoundEnd()
    {
        if (keyParent == null) return;
        Tweens.Anchored(keyParent, roundEndPosition, 0.3f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
        Tweens.Scale(keyParent.Transform, 1.25f, 0.3f).SetEase(Ease.OutQuad).SetRealTime().SetTarget(this);
    }

    public void MoveToHUD()
    {
        if (key == null || target == null) return;
        // the choice is made as the key sets off
        var landed = OnKeyActivationEvent();
        key.Transform.SetParent(target.Transform, true);
        Tweens.Scale(key.Transform, LandScale, FlySeconds).SetEase(scaleEase).SetRealTime().SetTarget(this).OnComplete(shrunk!);
        Tweens.Anchored(key, Vector2.Zero, FlySeconds).SetEase(scaleEase).SetRealTime().SetTarget(this).OnComplete(landed);
    }

    /// <summary>What the landing does: with the third key the merge into the gift box, else the short wait and on.</summary>
    public Action OnKeyActivationEvent()
    {
        if (PlayerPrefs.GetInt(KEY) == 3)
        {
            delay = GiftDelay;
            return KeysToGiftBoxTransition;
        }
        delay = ShortDelay;
        return ObjectReachedToTarget;
    }

    private void OnKeyShrunk()
    {
        key?.GameObject.SetActive(false);
        if (currentTargetKeyImage != null) currentTargetKeyImage.Sprite = goldenKeySprite;
    }

    public void ObjectReachedToTarget() => ContinueWithDelay();

    public void KeysToGiftBoxTransition() => StartRoutine(GiftBoxTransition());

    private IEnumerator GiftBoxTransition()
    {
        if (target01 != null && target02 != null) Tweens.Anchored(target01, target02.AnchoredPosition, MergeSeconds).SetEase(Ease.InQuad).SetRealTime().SetTarget(this);
        if (target03 != null && target02 != null) Tweens.Anchored(target03, target02.AnchoredPosition, MergeSeconds).SetEase(Ease.InQuad).SetRealTime().SetTarget(this);
        yield return new WaitForSecondsRealtime(MergeSeconds + MergeHold);
        target01?.GameObject.SetActive(false);
        target02?.GameObject.SetActive(false);
        target03?.GameObject.SetActive(false);
        transitionsVfx?.Emit();
        ShowBox();
        ContinueWithDelay();
    }

    private void ShowBox()
    {
        Merged = true;
        if (boxGift == null) return;
        boxGift.GameObject.SetActive(true);
        boxGift.Enabled = true;
    }

    public void ContinueWithDelay() => InvokeRealtime(continueAfterPanel!, delay);

    /// <summary>On to the leaderboard scene with the panel state 2 (or where <see cref="Continue"/> says).</summary>
    public void ContinueAfterPanel()
    {
        if (Continued) return;
        Continued = true;
        if (Continue != null) Continue();
        else UIManager.ContinueToLeaderboard();
    }

    /// <summary>
    /// Builds the slots under the HUD's left end, the gift box over them and the key that flies in from the middle
    /// of the screen.
    /// </summary>
    public static KeyCollection Build(Transform canvasRoot, Transform hud)
    {
        var row = UIFactory.CreateElement("Keys", hud, new Vector2(0f, 0f), new Vector2(190f, -70f), new Vector2(330f, 110f));
        var header = UIFactory.CreateStretched("HeaderBox", row.Transform);
        UIFactory.AddImage(header, new Color4(0.1f, 0.12f, 0.22f, 0.55f), ImageShape.RoundedRectangle, 55f).RaycastTarget = false;
        var collection = row.GameObject.AddComponent<KeyCollection>();
        collection.keyParent = row;
        collection.headerBox = header;
        collection.goldenKeySprite = Resources.Load<Sprite>("_Icons/Key");
        var empty = Resources.Load<Sprite>("_Icons/KeyEmpty");
        var slots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var rt = UIFactory.CreateElement("Key" + (i + 1), row.Transform, new Vector2(0.5f, 0.5f), new Vector2(-100f + 100f * i, 0f), new Vector2(96f, 96f));
            slots[i] = UIFactory.AddImage(rt, empty);
            slots[i].RaycastTarget = false;
        }
        collection.hudKeyImages = slots;
        collection.target01 = slots[0].Rect();
        collection.target02 = slots[1].Rect();
        collection.target03 = slots[2].Rect();
        var box = UIFactory.CreateElement("GiftBox", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        collection.boxGift = UIFactory.AddImage(box, Resources.Load<Sprite>(GiftSprites.Gift));
        collection.boxGift.RaycastTarget = false;
        box.GameObject.AddComponent<KeyVfx>();
        box.GameObject.SetActive(false);
        collection.transitionsVfx = KeyBurst.Build(row.Transform);

        var flying = UIFactory.CreateElement("FlyingKey", canvasRoot, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(220f, 220f));
        UIFactory.AddImage(flying, collection.goldenKeySprite).RaycastTarget = false;
        flying.GameObject.SetActive(false);
        collection.key = flying;
        collection.keyHome = flying.AnchoredPosition;
        return collection;
    }
}

/// <summary>The slow pulse of a key or of the gift box: out to <see cref="scale"/> and back, for as long as it shows.</summary>
public sealed class KeyVfx : Behaviour
{
    public Ease scaleEase = Ease.InOutSine;
    public Vector3 scale = new(1.15f);
    public float speed = 0.6f;
    public Vector3 defaultScale = Vector3.One;
    public GameObject? thisObject;
    public Image? img;

    private Action? up, down;

    protected override void Start()
    {
        thisObject = GameObject;
        img = GetComponent<Image>();
        defaultScale = Transform.LocalScale;
        up = ScaleUp;
        down = ScaleDown;
        ScaleUp();
    }

    public void ScaleUp() => Tweens.Scale(Transform, scale, speed).SetEase(scaleEase).SetRealTime().SetTarget(this).OnComplete(down!);

    public void ScaleDown() => Tweens.Scale(Transform, defaultScale, speed).SetEase(scaleEase).SetRealTime().SetTarget(this).OnComplete(up!);

    protected override void OnDestroy() => Tweens.Kill(this);
}

/// <summary>The sparkle where the slots merge: stars spring out of the middle and fade, and a ring opens.</summary>
public sealed class KeyBurst : Behaviour
{
    public const int Stars = 8;
    public const float Seconds = 0.6f, Reach = 150f;

    public readonly List<Image> stars = new();
    public Image? ring;
    /// <summary>How many times it has burst (the merge's effect, for the screens that wait for it).</summary>
    public int Emitted;

    public void Emit()
    {
        Emitted++;
        for (int i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            Tweens.Kill(star);
            Tweens.Kill(star.Transform);
            var rt = star.Rect();
            rt.AnchoredPosition = Vector2.Zero;
            star.Color = Color4.White;
            star.Transform.LocalScale = Vector3.One;
            star.GameObject.SetActive(true);
            float a = i * MathF.Tau / stars.Count;
            Tweens.Anchored(rt, new Vector2(MathF.Cos(a), MathF.Sin(a)) * Reach, Seconds).SetEase(Ease.OutQuad).SetRealTime().SetTarget(star);
            Tweens.Fade(star, 0f, Seconds).SetEase(Ease.InQuad).SetRealTime().SetTarget(star.Transform);
        }
        if (ring != null)
        {
            ring.GameObject.SetActive(true);
            ring.Color = new Color4(1f, 0.9f, 0.5f, 0.8f);
            ring.Transform.LocalScale = new Vector3(0.3f);
            Tweens.Scale(ring.Transform, 2.2f, Seconds).SetEase(Ease.OutQuad).SetRealTime().SetTarget(ring.Transform);
            Tweens.Fade(ring, 0f, Seconds).SetRealTime().SetTarget(ring);
        }
    }

    public static KeyBurst Build(Transform parent)
    {
        var holder = UIFactory.CreateElement("TransitionVfx", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var burst = holder.GameObject.AddComponent<KeyBurst>();
        var ringRt = UIFactory.CreateElement("Ring", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        burst.ring = UIFactory.AddImage(ringRt, ScreenStyle.Gold, ImageShape.Circle);
        burst.ring.RaycastTarget = false;
        ringRt.GameObject.SetActive(false);
        var star = Resources.Load<Sprite>("_Icons/Star");
        for (int i = 0; i < Stars; i++)
        {
            var rt = UIFactory.CreateElement("Star", holder.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
            var image = UIFactory.AddImage(rt, star);
            image.RaycastTarget = false;
            rt.GameObject.SetActive(false);
            burst.stars.Add(image);
        }
        return burst;
    }
}
