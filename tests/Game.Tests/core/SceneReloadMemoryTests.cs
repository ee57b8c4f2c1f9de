/*
 * Loads one level twelve times in a headless runtime and checks that earlier copies can be garbage
 * collected. In each round the level runs for 30 frames, its portraits are compared with those of
 * earlier rounds, its objects are noted through weak references, and the settled heap is measured
 * before the next load. At the end, none of the noted objects may be alive and the heap may have
 * grown only slightly. Static managers and the preference folder outlive the runtime, so Dispose
 * clears them.
 */
using System.Runtime.CompilerServices;
using RagBrawl.Engine;
using RagBrawl.Engine.Storage;
using RagBrawl.Engine.UI;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.core;

/// <summary>A level loaded again and again must leave nothing of its earlier copies alive.</summary>
public sealed class SceneReloadMemoryTests : IDisposable
{
    private const int Loads = 12;
    /// <summary>
    /// The random part of the name keeps runs from sharing a preference folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rb-reload-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The store is closed before its folder is deleted, since open files could block the
        // deletion. An IOException while deleting is swallowed, so a leftover folder does not fail
        // the test.
        PlayerPrefs.Close();
        GlobalData.instance = null;
        GameData.instance = null;
        TimeTracker.instance = null;
        SoundManager.instance = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Old_level_scenes_are_collected_and_portraits_are_shared_not_painted_per_load()
    {
        PlayerPrefs.Open(dir);
        var oldObjects = new List<WeakReference>();
        var portraitOf = new Dictionary<Color4, Sprite>();
        int portraitsSeen = 0;
        var heap = new long[Loads];
        using (var rt = new Runtime(7))
        {
            Assert.Null(GameLauncher.Launch(rt, new LaunchOptions { Headless = true, Level = SceneCatalog.FirstLevel }));
            for (int load = 0; load < Loads; load++)
            {
                // past the level's start, so its screens have painted the opponents' portraits
                rt.StepFrames(30);
                portraitsSeen += CheckPortraits(portraitOf);
                // The last load is not tracked, because its scene is still active when the
                // survivors are counted and its objects are rightly alive.
                if (load < Loads - 1) Track(rt, oldObjects);
                heap[load] = SettledHeap();
                if (load < Loads - 1) rt.Scenes.LoadScene(SceneCatalog.FirstLevel);
            }
            // This collection runs while the runtime still exists, so an old object that the
            // runtime itself holds on to is counted as alive.
            Collect();

            int alive = 0;
            for (int i = 0; i < oldObjects.Count; i++) if (oldObjects[i].IsAlive) alive++;
            Assert.True(oldObjects.Count > 100, "too few objects tracked: " + oldObjects.Count);
            Assert.True(alive == 0, $"{alive} of {oldObjects.Count} objects of earlier loads are still alive");
            Assert.True(portraitsSeen >= Loads, "no portraits were shown");
        }
        // a leaked copy of the level (hundreds of objects) or a portrait per opponent per load (100 kB each) shows here
        long growth = heap[Loads - 1] - heap[3];
        Console.WriteLine("heap per load: " + string.Join(", ", heap));
        Assert.True(growth < 2 * 1024 * 1024, $"managed heap grew by {growth / 1024} kB over {Loads - 4} loads: " + string.Join(", ", heap));
    }

    /// <summary>Opponents of one colour show one portrait, whichever load they appear in.</summary>
    private static int CheckPortraits(Dictionary<Color4, Sprite> portraitOf)
    {
        var maps = UIIconManager.Instance.charactersMaps;
        for (int i = 0; i < maps.Count; i++)
        {
            // An opponent without a skin colour is filed under the Danger colour, so such
            // opponents must share one portrait too.
            var color = LevelScreens.SkinColorOf(maps[i].CharBrain!) ?? ScreenStyle.Danger;
            var sprite = maps[i].CharAliveIcon!;
            if (portraitOf.TryGetValue(color, out var earlier)) Assert.Same(earlier, sprite);
            else portraitOf[color] = sprite;
        }
        return maps.Count;
    }

    /// <summary>
    /// Inlining is forbidden so that the strong references in the local variables end with this
    /// call. Inside the test's own frame they could keep the old scene alive and make the count
    /// fail without a leak.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(Runtime rt, List<WeakReference> objects)
    {
        var roots = rt.Scenes.Active.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            var all = roots[r].GetComponentsInChildren<Component>(true);
            objects.Add(new WeakReference(roots[r]));
            for (int c = 0; c < all.Count; c++) objects.Add(new WeakReference(all[c]));
        }
    }

    private static void Collect()
    {
        // One pass is not enough: an object with a finalizer survives the collection that finds it
        // dead, and its memory can be freed only by a collection after the finalizer has run.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }

    private static long SettledHeap()
    {
        Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
