namespace RagBrawl.Game.Tests.core;

/// <summary>The names the game hands the engine: the save must stay where it always was.</summary>
public sealed class ProductTests
{
    [Fact]
    public void The_save_stays_in_the_RagBrawl_data_folder()
    {
        var path = Product.DefaultDataDirectory();
        var overridden = Environment.GetEnvironmentVariable("RAGBRAWL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden)) Assert.Equal(overridden, path);
        else Assert.Equal("RagBrawl", Path.GetFileName(path));
    }
}
