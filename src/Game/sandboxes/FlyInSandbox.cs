/*
 * Build lays out two counters and two fly-in effects on a canvas and leaves the repeating to
 * Driver. Since Build sets the time scale to 0, Driver counts in unscaled time and starts a coin
 * burst and a goin burst together. The two are booked differently: coins come back through the
 * Paid callback into a balance held in memory, while goins are written to PlayerPrefs before their
 * effect plays.
 */
using System.Numerics;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;

namespace RagBrawl.Game.Sandboxes;

/// <summary>
/// `--sandbox flyin`: a frozen world with a coin counter and a goin counter; every 2.5 s of real time coins
/// burst from the middle of the screen and goins from lower down and fly into their counters, which count up.
/// </summary>
public sealed class FlyInSandbox(int buildIndex) : ISceneBuilder
{
    public const string SandboxName = "flyin";
    public const int CoinsPerBurst = 250;

    public int BuildIndex { get; } = buildIndex;
    public string Name => "FlyInSandbox";

    public void Build(Scene scene)
    {
        GameResources.Install(Runtime.Current.Resources);
        Time.TimeScale = 0f;

        var canvas = UIFactory.CreateCanvas("FlyInCanvas");
        var root = canvas.Transform;
        UIFactory.AddImage(UIFactory.CreateStretched("Background", root), ScreenStyle.Night).RaycastTarget = false;

        var coinIcon = UIFactory.CreateElement("CoinCounter", root, new Vector2(0f, 1f), new Vector2(140f, -140f), new Vector2(110f, 110f));
        UIFactory.AddImage(coinIcon, Resources.Load<Sprite>(FlyInBuilder.CoinIcon));
        var coins = UIFactory.AddText(UIFactory.CreateElement("Coins", root, new Vector2(0f, 1f), new Vector2(370f, -140f), new Vector2(320f, 100f)),
            "0", 70f, ScreenStyle.Gold, TextAnchor.MiddleLeft);
        var goinIcon = UIFactory.CreateElement("GoinCounter", root, new Vector2(1f, 1f), new Vector2(-140f, -140f), new Vector2(110f, 110f));
        UIFactory.AddImage(goinIcon, Resources.Load<Sprite>(FlyInBuilder.GoinIcon));
        var goins = UIFactory.AddText(UIFactory.CreateElement("Goins", root, new Vector2(1f, 1f), new Vector2(-370f, -140f), new Vector2(320f, 100f)),
            "0", 70f, ScreenStyle.Go, TextAnchor.MiddleRight);

        var coinVfx = FlyInBuilder.Build<GlobalCoinVfx>("CoinFlyIn", root, coinIcon, FlyInBuilder.CoinIcon, 16);
        var goinVfx = FlyInBuilder.Build<GoinCollectionVfx>("GoinFlyIn", root, goinIcon, FlyInBuilder.GoinIcon, 10);
        // The goin effect gets its counter text directly; the coin text goes to Driver, which
        // counts it up in Paid.
        goinVfx.goinText = goins;
        coinVfx.collectUpSpeed = 700f;

        var driver = new GameObject("FlyInDriver").AddComponent<Driver>();
        driver.coinVfx = coinVfx;
        driver.goinVfx = goinVfx;
        driver.coinText = coins;
    }

    private sealed class Driver : Behaviour, IUpdate
    {
        public GlobalCoinVfx? coinVfx;
        public GoinCollectionVfx? goinVfx;
        public Text? coinText;
        /// <summary>
        /// Starts at 0, so the first burst comes on the first Update.
        /// </summary>
        private float untilNext;
        private int balance;
        private Action<int>? paid;

        public void Update()
        {
            untilNext -= Time.UnscaledDeltaTime;
            if (untilNext > 0f) return;
            untilNext = 2.5f;
            paid ??= Paid;
            // Read anew for each burst, so the start points follow a resized window: at 1080 x
            // 1920 the coins start at (540, 1056).
            var size = new Vector2(Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height);
            coinVfx?.SpreadCoins(true, paid, CoinsPerBurst, new Vector3(size.X * 0.5f, size.Y * 0.55f, 0f));
            // Without an image parent nothing is paid or played, so the saved goins and the effect
            // stay in step.
            if (goinVfx?.vfxImageParent != null)
            {
                // the advert pays first, then the goins fly
                PlayerPrefs.SetInt(GameData.GOIN, PlayerPrefs.GetInt(GameData.GOIN) + GoinCollectionVfx.AdvertGoins);
                goinVfx.vfxImageParent.Transform.Position = new Vector3(size.X * 0.5f, size.Y * 0.3f, 0f);
                goinVfx.PlayGoinCollectVfx();
            }
        }

        private void Paid(int coins)
        {
            // The balance moves on at once and the routine only animates the text: 250 paid on a
            // balance of 250 counts from 250 to 500. The old value is taken first because the next
            // step overwrites it.
            int from = balance;
            balance += coins;
            StartRoutine(FlyInVfx.CountTo(coinText, from, balance));
        }
    }
}
