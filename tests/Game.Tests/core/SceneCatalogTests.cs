/*
 * Checks the scene table against the code that reads it: the builders, the runtime's scene
 * registry, PanelLoader and the launcher. Most checks walk SceneCatalog.Entries and compare a row
 * with what is built or registered from it. Level scenes are numbered from FirstLevel to LastLevel
 * and carry an extra analytics name, while sandboxes are numbered from FirstSandbox and are found
 * by a short name.
 */
using RagBrawl.Engine;
using RagBrawl.Game.Scenes;

namespace RagBrawl.Game.Tests.core;

/// <summary>The scene table: what the launcher registers, and the names other parts of the game read.</summary>
public sealed class SceneCatalogTests
{
    [Fact]
    public void Every_row_builds_a_scene_with_its_own_number_and_name()
    {
        var numbers = new HashSet<int>();
        var names = new HashSet<string>();
        foreach (var entry in SceneCatalog.Entries)
        {
            var builder = entry.CreateBuilder();
            Assert.Equal(entry.Number, builder.BuildIndex);
            Assert.Equal(entry.Name, builder.Name);
            // A row's HasContent flag has to agree with its builder: rows without content give an
            // EmptySceneBuilder.
            Assert.Equal(entry.HasContent, builder is not EmptySceneBuilder);
            // HashSet.Add returns false for a value it already holds, so a duplicate number or
            // name fails at the second row that uses it.
            Assert.True(numbers.Add(entry.Number), $"two rows have number {entry.Number}");
            Assert.True(names.Add(entry.Name), $"two rows are called {entry.Name}");
        }
        // In the first SceneCount rows the position equals the scene number, which is what makes a
        // lookup such as Entries[number] valid for them.
        for (int i = 0; i < SceneCatalog.SceneCount; i++) Assert.Equal(i, SceneCatalog.Entries[i].Number);
    }

    [Theory]
    [InlineData(3, "Level_13_Balloon", "气球")]
    [InlineData(7, "Level_7_Train", "训练")]
    [InlineData(8, "Level_11_F117", "F117")]
    [InlineData(1, "Level_1_Hospital", "Hospital")]
    [InlineData(13, "Level_3_Trucks", "卡车")]
    public void Levels_carry_the_names_the_missions_and_analytics_read(int number, string scene, string analytics)
    {
        Assert.Equal(scene, SceneCatalog.NameOf(number));
        // Analytics names start at index 0 while levels start at 1, so scene 3 reads index 2. The
        // digits in a scene's name are not its number: scene 3 is called Level_13_Balloon.
        Assert.Equal(analytics, SceneCatalog.LevelNames()[number - 1]);
        Assert.Equal(analytics, SceneCatalog.Entries[number].LevelName);
    }

    [Fact]
    public void Only_levels_have_analytics_names_and_every_level_is_named_after_the_pattern()
    {
        foreach (var entry in SceneCatalog.Entries)
        {
            bool level = entry.Number >= SceneCatalog.FirstLevel && entry.Number <= SceneCatalog.LastLevel;
            Assert.Equal(level, entry.LevelName != null);
            if (level) Assert.Matches(@"^Level_\d+_[A-Za-z0-9]+$", entry.Name);
        }
        Assert.Equal(13, SceneCatalog.LevelNames().Length);
    }

    [Fact]
    public void The_match_starter_takes_its_level_names_from_the_table_and_may_change_its_own_copy()
    {
        using var rt = new Runtime(1);
        var starter = new GameObject(nameof(PanelLoader)).AddComponent<PanelLoader>();
        Assert.Equal(SceneCatalog.LevelNames(), starter.levelNames);
        // Writing into the starter's array must not reach the table, so LevelNames has to hand out
        // an array that is not shared with it.
        starter.levelNames[0] = "changed";
        Assert.Equal("Hospital", SceneCatalog.LevelNames()[0]);
        // The instance is static and would outlive this runtime, so it is cleared for the tests
        // that follow.
        PanelLoader.instance = null;
    }

    [Fact]
    public void The_registered_scenes_are_exactly_the_rows_of_the_table()
    {
        using var rt = new Runtime(1);
        SceneCatalog.RegisterAll(rt);
        Assert.Equal(SceneCatalog.Entries.Count, rt.Scenes.SceneCount);
        foreach (var entry in SceneCatalog.Entries) Assert.Equal(entry.Name, rt.Scenes.NameOf(entry.Number));
    }

    [Theory]
    [InlineData("demo", "DemoSandbox")]
    [InlineData("FlyIn", "FlyInSandbox")]
    [InlineData("missions", "MissionsSandbox")]
    public void A_sandbox_is_found_by_its_command_line_name_in_any_case(string name, string scene)
    {
        var entry = SceneCatalog.FindSandbox(name);
        Assert.NotNull(entry);
        Assert.Equal(scene, entry!.Name);
        Assert.True(entry.Number >= SceneCatalog.FirstSandbox);
    }

    [Theory]
    [InlineData(null, "nope", "unknown sandbox 'nope'")]
    [InlineData(0, null, "--level takes a level number from 1 to 13")]
    [InlineData(14, null, "--level takes a level number from 1 to 13")]
    public void The_launcher_refuses_what_the_table_does_not_hold(int? level, string? sandbox, string message)
    {
        using var rt = new Runtime(1);
        // A refused launch returns its message instead of throwing, and null means success. Levels
        // 0 and 14 are the nearest values outside the range 1 to 13.
        var error = GameLauncher.Launch(rt, new LaunchOptions { Level = level, Sandbox = sandbox, Headless = true });
        Assert.NotNull(error);
        Assert.StartsWith(message, error);
        // For an unknown sandbox the message goes on to list the known names, which is why the
        // check above compares its start and not the full text.
        if (sandbox != null)
            foreach (var known in SceneCatalog.SandboxNames()) Assert.Contains(known, error);
    }
}
