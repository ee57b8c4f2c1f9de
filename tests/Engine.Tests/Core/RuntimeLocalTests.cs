/*
 * Checks that one static RuntimeLocal slot holds a separate value for each Runtime and reads and
 * writes that of the current one.
 */
namespace RagBrawl.Engine.Tests.Core;

public sealed class RuntimeLocalTests
{
    private static readonly RuntimeLocal<string> Slot = new();

    [Fact]
    public void Each_runtime_keeps_its_own_value_and_a_new_one_starts_empty()
    {
        using (var first = new Runtime(1))
        {
            Slot.Value = "first";
            // Creating a runtime makes it current, so the slot reads null although first still
            // holds its value.
            using (var second = new Runtime(2))
            {
                Assert.Null(Slot.Value);
                Slot.Value = "second";
                first.MakeCurrent();
                Assert.Equal("first", Slot.Value);
                second.MakeCurrent();
                Assert.Equal("second", Slot.Value);
            }
            // The inner runtime is gone, so first is made current before the slot is used.
            first.MakeCurrent();
            Slot.Value = null;
            Assert.Null(Slot.Value);
            Slot.Value = "again";
        }
        Assert.Null(Slot.Value); // no runtime at all
        Slot.Value = null;       // clearing there is harmless
        Assert.Throws<InvalidOperationException>(() => Slot.Value = "nowhere");
        using var third = new Runtime(3);
        Assert.Null(Slot.Value); // the disposed runtime took its value with it
    }
}
