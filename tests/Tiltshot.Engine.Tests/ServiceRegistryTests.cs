using Tiltshot.Engine;

namespace Tiltshot.Engine.Tests;

/// <summary>The runtime's services: one of each kind, replaced in place, disposed at the end in the order first installed.</summary>
public class ServiceRegistryTests
{
    private interface IFirst;
    private interface ISecond;
    private sealed class First(string name, List<string> ended) : IFirst, IDisposable
    {
        public void Dispose() => ended.Add(name);
    }
    private sealed class Second(string name, List<string> ended) : ISecond, IDisposable
    {
        public void Dispose() => ended.Add(name);
    }

    [Fact]
    public void Services_are_found_by_kind_replaced_in_place_and_disposed_in_the_order_first_installed()
    {
        var ended = new List<string>();
        var runtime = new Runtime();
        Assert.IsType<NullPlatform>(runtime.Services.Require<IPlatform>());
        Assert.Null(runtime.Services.Get<IAdsService>());
        Assert.Throws<InvalidOperationException>(() => runtime.Services.Require<IAdsService>());

        var replaced = new First("first, replaced", ended);
        runtime.Services.Install<IFirst>(replaced);
        runtime.Services.Install<ISecond>(new Second("second", ended));
        var first = new First("first", ended);
        runtime.Services.Install<IFirst>(first);
        Assert.Same(first, runtime.Services.Get<IFirst>());

        runtime.Dispose();
        // The one replaced is its installer's to end; the kind keeps its first place.
        Assert.Equal(["first", "second"], ended);
    }
}
