namespace RagBrawl.Engine.Tests;

/// <summary>The tests' own layers, named in a runtime by <see cref="Install"/> when a test looks layers up by name.</summary>
internal static class TestLayers
{
    public const int Walker = 8;
    public const int Crate = 10;
    public const int Limb = 11;
    public const int Zone = 13;
    public const int Floor = 15;
    public const int Cart = 16;
    public const int Lift = 20;

    public static void Install(Runtime runtime)
    {
        var names = runtime.Layers;
        names.Define(Walker, "Walker");
        names.Define(Crate, "Crate");
        names.Define(Limb, "Limb");
        names.Define(Zone, "Zone");
        names.Define(Floor, "Floor");
        names.Define(Cart, "Cart");
        names.Define(Lift, "Lift");
    }
}
