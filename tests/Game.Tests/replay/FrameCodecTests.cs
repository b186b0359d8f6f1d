/*
 * Writes 400 varied input frames with FrameCodec and reads them back, then feeds it cut and
 * invalid bytes. Each frame is stored as its difference from the one before, so writer and reader
 * must both start from a new ReplayFrame and go through the frames in order. Encode carries the
 * previous frame along on the writing side, while the reading side keeps one frame and updates it
 * in place.
 */
using System.Numerics;
using SirenCity.Game.Replay;
using SirenCity.Platform;

namespace SirenCity.Game.Tests.Replay;

/// <summary>Frames written as changes read back exactly; a damaged stream is refused, never misread.</summary>
public sealed class FrameCodecTests
{
    static List<ReplayFrame> Frames()
    {
        var frames = new List<ReplayFrame>();
        // A fixed seed, so that a failure comes back with the same frames on the next run.
        var random = new GameRandom(11);
        var f = new ReplayFrame { Dt = 1f / 60f };
        for (int i = 0; i < 400; i++)
        {
            // Each frame starts as a copy of the last, so held keys and axes carry over. Without
            // the copy, the whole list would point to one object.
            f = Copy(f);
            // The wheel and the typed text belong to one frame only, so they are cleared before
            // this frame's changes.
            f.Input.MouseWheel = 0;
            f.Input.TypedText = "";
            // The differing periods mix the changes: frame 0 touches nearly every field, while
            // frame 1 changes nothing but what was cleared.
            if (i % 7 == 0) f.Dt = random.Range(0.004f, 0.09f);
            if (i % 3 == 0) f.Input.Keys[random.Range(1, (int)Key.Count)] ^= true;
            if (i % 11 == 0) f.Input.MouseButtons[random.Range(0, 3)] ^= true;
            if (i % 13 == 0) f.Input.Buttons[random.Range(0, (int)GamepadButton.Count)] ^= true;
            if (i % 5 == 0) f.Input.Axes[random.Range(0, (int)GamepadAxis.Count)] = random.Range(-1f, 1f);
            if (i % 2 == 0) f.Input.MousePosition = new Vector2(random.Range(0f, 1920f), random.Range(0f, 1080f));
            if (i % 17 == 0) f.Input.MouseWheel = -1.5f;
            if (i % 19 == 0) f.Input.TypedText = "ñ" + i;
            if (i % 23 == 0) f.Input.GamepadConnected ^= true;
            if (i == 200) (f.ScreenWidth, f.ScreenHeight) = (1600, 900);
            if (i % 29 == 0) f.Focused ^= true;
            frames.Add(f);
        }
        return frames;
    }

    static ReplayFrame Copy(ReplayFrame f)
    {
        var c = new ReplayFrame();
        c.CopyFrom(f);
        return c;
    }

    static byte[] Encode(List<ReplayFrame> frames)
    {
        var bytes = new List<byte>();
        var before = new ReplayFrame();
        foreach (var f in frames)
        {
            FrameCodec.Write(bytes, before, f);
            before = f;
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Every_frame_reads_back_as_it_was_played()
    {
        var frames = Frames();
        var data = Encode(frames);
        // Used for all frames, because an unchanged field is not in the stream and must keep its
        // value from the frame before.
        var read = new ReplayFrame();
        int at = 0;
        foreach (var want in frames)
        {
            FrameCodec.Read(data, ref at, read);
            Assert.Equal(want.Dt, read.Dt);
            Assert.Equal(want.Input.Keys, read.Input.Keys);
            Assert.Equal(want.Input.MouseButtons, read.Input.MouseButtons);
            Assert.Equal(want.Input.Buttons, read.Input.Buttons);
            Assert.Equal(want.Input.Axes, read.Input.Axes);
            Assert.Equal(want.Input.MousePosition, read.Input.MousePosition);
            Assert.Equal(want.Input.MouseWheel, read.Input.MouseWheel);
            Assert.Equal(want.Input.TypedText, read.Input.TypedText);
            Assert.Equal(want.Input.GamepadConnected, read.Input.GamepadConnected);
            Assert.Equal((want.ScreenWidth, want.ScreenHeight, want.Focused), (read.ScreenWidth, read.ScreenHeight, read.Focused));
        }
        // The position must end exactly at the last byte, so neither unread nor borrowed bytes go
        // unnoticed.
        Assert.Equal(data.Length, at);
    }

    [Fact]
    public void A_frame_where_nothing_changed_costs_one_byte()
    {
        var f = new ReplayFrame { Dt = 0.02f };
        var bytes = new List<byte>();
        // Comparing a frame with itself leaves no differences, whatever its values are; the one
        // byte says that nothing follows.
        FrameCodec.Write(bytes, f, f);
        Assert.Equal(new byte[] { 0 }, bytes);
    }

    [Fact]
    public void A_stream_cut_anywhere_or_naming_what_the_game_lacks_is_refused()
    {
        var data = Encode(Frames());
        // Cuts of 1, 8, 15 and so on up to 197 bytes fall at varied places within the last frames.
        // Asking for all 400 frames makes the reader run out even when a cut falls between two of
        // them.
        for (int cut = 1; cut < 200; cut += 7)
        {
            var part = data[..^cut];
            var frame = new ReplayFrame();
            int at = 0;
            Assert.Throws<FormatException>(() =>
            {
                for (int i = 0; i < 400; i++) FrameCodec.Read(part, ref at, frame);
            });
        }
        // A key past the last, a dt of a minute and more, an axis the pad lacks.
        foreach (var bad in new[] { new byte[] { 0x02, 1, 250 }, new byte[] { 0x01, 0, 0, 0x80, 0x7F }, new byte[] { 0x10, 0x80, 0, 0, 0, 0 } })
        {
            // Position and frame are new for each case, so one refusal can't affect the next.
            int at = 0;
            Assert.Throws<FormatException>(() => FrameCodec.Read(bad, ref at, new ReplayFrame()));
        }
    }
}
