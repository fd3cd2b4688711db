using Novaro.Engine.Diagnostics;

namespace Corvane.Tests;

public sealed class ValueBoxTests : IDisposable
{
    private readonly LayerHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Func<SimpleTypeUnion, object>, object> Reinterpretations => new()
    {
        // SetDouble(1.0) then SetInt(0): the high four bytes of the double stay.
        { "double then int", u => { u.SetDouble(1.0); u.SetInt(0); return u.GetUlong(); }, 0x3FF0_0000_0000_0000UL },
        { "high bits only read as bool", u => { u.SetUlong(0xFFFF_FFFF_0000_0000UL); return u.GetBool(); }, false },
        { "bool writes the int 1", u => { u.SetUlong(ulong.MaxValue); u.SetBool(true); return u.GetUlong(); }, 0xFFFF_FFFF_0000_0001UL },
        { "double bits", u => { u.SetDouble(-2.5); return u.GetUlong(); }, (ulong)BitConverter.DoubleToInt64Bits(-2.5) },
        { "float bits", u => { u.SetFloat(1.5f); return u.GetUInt(); }, BitConverter.SingleToUInt32Bits(1.5f) },
        { "signed as unsigned", u => { u.Setlong(-1); return u.GetUlong(); }, ulong.MaxValue },
        { "int over long", u => { u.Setlong(0); u.SetInt(-1); return u.Getlong(); }, 0xFFFF_FFFFL },
    };

    [Theory]
    [MemberData(nameof(Reinterpretations))]
    public void The_union_reinterprets_its_bytes(string _, Func<SimpleTypeUnion, object> act, object expected)
    {
        Assert.Equal(expected, act(default));
    }

    [Fact]
    public void A_freed_box_is_reset_and_handed_out_again()
    {
        var boxes = BoxWrapperManager.Inst!;
        var box = (BoxWrapperT<int>)boxes.GetWrapper(42);
        Assert.Equal(typeof(int), box.RealType);
        Assert.Equal(42, box.value);

        boxes.FreeWrapper(box);
        Assert.Equal(0, box.value);
        var again = (BoxWrapperT<int>)boxes.GetWrapper(7);
        Assert.Same(box, again);
        Assert.Equal(7, again.value);

        var clone = (BoxWrapperT<int>)again.Clone();
        Assert.NotSame(again, clone);
        Assert.Equal(7, clone.value);
    }

    [Fact]
    public void Freeing_a_box_of_a_type_never_asked_for_is_refused()
    {
        var boxes = BoxWrapperManager.Inst!;
        using var console = EngineConsole.Capture();
        boxes.FreeWrapper(new BoxWrapperT<Guid>());
        boxes.FreeWrapper(null);
        Assert.Equal(["某个BoxWrapper的类型是错误的:System.Guid"], console.OfKind(ConsoleEntryKind.Error).Select(e => e.Message));
        Assert.Equal(0, boxes.SpareCount(typeof(Guid)));
    }

    [Fact]
    public void PreAlloc_readies_four_packers_and_disposal_empties_the_pools()
    {
        var boxes = BoxWrapperManager.Inst!;
        boxes.PreAlloc();
        boxes.PreAlloc();
        Assert.Equal(4, boxes.SpareCount(typeof(SimpleTypeUnionPacker)));
        Assert.True(boxes.Dispose());
        Assert.Equal(0, boxes.SpareCount(typeof(SimpleTypeUnionPacker)));
    }

    [Fact]
    public void Boxes_taken_and_given_back_from_many_threads_are_never_handed_out_twice()
    {
        var boxes = BoxWrapperManager.Inst!;
        var live = new System.Collections.Concurrent.ConcurrentDictionary<BoxWrapper, byte>(ReferenceEqualityComparer.Instance);
        var clashes = 0;
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 5000; i++)
            {
                var box = boxes.GetWrapper(i);
                if (!live.TryAdd(box, 0))
                    Interlocked.Increment(ref clashes);
                live.TryRemove(box, out var _);
                boxes.FreeWrapper(box);
            }
        });
        Assert.Equal(0, clashes);
        Assert.InRange(boxes.SpareCount(typeof(int)), 1, 8);
    }

    [Fact]
    public void Metadata_knows_value_types()
    {
        Assert.True(Metadata<int>.IsValueType);
        Assert.False(Metadata<string>.IsValueType);
        Assert.Equal(typeof(string), Metadata<string>.Type);
    }
}
