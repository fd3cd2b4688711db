/*
 * Checks two host helpers without opening a window or reading a real font. The display probe gets
 * its environment lookup and its socket test as delegates, so each row decides what the probe
 * sees. The font test builds a tiny collection by hand, extracts its first face, then damages the
 * face offset and expects null. LinuxTheoryAttribute skips the probe rows off Linux by setting
 * Skip in its constructor, while the font test has no such condition.
 */
using System.Buffers.Binary;
using Novaro.Engine.Host.Raylib;

namespace Novaro.App.Tests;

public sealed class HostHelperTests
{
    [LinuxTheory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData("", null, false, "DISPLAY is not set")]
    [InlineData(":0", null, false, "no X server is listening on :0")]
    [InlineData(":7.1", null, false, "no X server is listening on :7.1")]
    [InlineData(":0", null, true, null)]
    [InlineData("remote:3", null, false, null)] // not probed
    [InlineData(null, "wayland-0", false, null)]
    public void The_display_probe_refuses_only_displays_that_cannot_be_there(string? display, string? wayland, bool socket, string? problem)
    {
        // The second delegate gives the same answer whatever it is asked, so the row for remote:3
        // passes only if a missing socket does not count against a remote display.
        var answer = DisplayCheck.Problem(
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            _ => socket);
        if (problem is null)
            Assert.Null(answer);
        else
            Assert.Contains(problem, answer);
    }

    [Fact]
    public void The_first_face_of_a_collection_becomes_a_single_font_with_its_tables_in_place()
    {
        // Collection header (12 bytes + one offset) then face 0's directory at 16 with two tables after it.
        const int directoryAt = 16, tables = 2, tablesAt = directoryAt + 12 + 16 * tables;
        // The directory ends at 16 + 12 + 32 = 60, so the array is 68 bytes long: two four-byte
        // tables, at 60 and 64.
        var data = new byte[tablesAt + 8];
        BinaryPrimitives.WriteInt32BigEndian(data, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), directoryAt);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(directoryAt), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(directoryAt + 4), tables);
        for (var i = 0; i < tables; i++)
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(directoryAt + 12 + 16 * i + 8), (uint)(tablesAt + 4 * i));
        data[tablesAt] = 0xAB;

        var face = FontCollection.FirstFace(data)!;

        Assert.False(FontCollection.IsCollection(face));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.Equal(tables, BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4)));
        // The directory has moved from 16 to the front, so the first record's offset field is now
        // at 12 + 8 = 20. It must still say 60, and the marker byte must still be there.
        Assert.Equal((uint)tablesAt, BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 8)));
        Assert.Equal(0xAB, face[tablesAt]);

        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), (uint)data.Length); // face offset past the end
        Assert.Null(FontCollection.FirstFace(data));
        // The offset is 4294967291; adding the 12-byte directory header in 32 bits would give 7,
        // which a plain bounds check would accept.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), uint.MaxValue - 4); // wraps round in 32 bits
        Assert.Null(FontCollection.FirstFace(data));
        Assert.Null(FontCollection.FirstFace([1, 2, 3]));
    }
}

/// <summary>A theory about the X display probe, which runs on Linux only; elsewhere it is skipped with that reason.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "the display probe looks for X server sockets, which only Linux has";
    }
}
