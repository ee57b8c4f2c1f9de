/*
 * Checks how the store picks its default folder by computing the platform path independently and
 * comparing it with the result without an override, with an unset one and with a set one.
 */
using RagBrawl.Engine.Storage;

namespace RagBrawl.Engine.Tests.Storage;

/// <summary>The default data folder is named by the application, never by the engine.</summary>
public sealed class DataDirectoryTests
{
    [Fact]
    public void The_override_variable_wins_and_otherwise_the_folder_sits_in_the_platform_data_folder()
    {
        // a variable of this test's own, so no other test sees it change
        string variable = "ENGINE_TEST_DATA_DIR_" + Guid.NewGuid().ToString("N");
        // An empty or relative XDG_DATA_HOME is passed over: /data gives /data/SomeApp, while data
        // falls back to .local/share/SomeApp under the user profile.
        string expected = OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "SomeApp")
            : Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, "SomeApp")
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "SomeApp");

        Assert.Equal(expected, PreferenceStore.DefaultDataDirectory("SomeApp"));
        Assert.Equal(expected, PreferenceStore.DefaultDataDirectory("SomeApp", variable));
        // The override is returned as it stands, without the application name appended.
        Environment.SetEnvironmentVariable(variable, "/tmp/somewhere");
        try { Assert.Equal("/tmp/somewhere", PreferenceStore.DefaultDataDirectory("SomeApp", variable)); }
        finally { Environment.SetEnvironmentVariable(variable, null); }
        Assert.Throws<ArgumentException>(() => PreferenceStore.DefaultDataDirectory(""));
    }
}
