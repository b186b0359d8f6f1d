/*
 * Encodes each replay frame as its differences from the previous one and decodes it by applying
 * those differences to a frame object. Write compares the two frames, sets one bit per changed
 * group in a leading flags byte, then appends the payloads of the set groups in a fixed order;
 * rarer changes go behind a second byte at the end. Read walks the same order, so the two methods
 * must change together. Nothing marks where a frame starts, so frames have to be read in sequence
 * from the state the first was written against.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using SirenCity.Platform;

namespace SirenCity.Game.Replay;

/// <summary>
/// Frames as changes from the frame before: a frame where nothing changed is one byte, so an hour of steady
/// driving costs little before compression and almost nothing after it.
/// </summary>
public static class FrameCodec
{
    /// <summary>
    /// The first byte of a frame: each bit says that a payload follows. All eight bits are taken,
    /// which is why Extra announces a second byte.
    /// </summary>
    const byte DtChanged = 0x01, KeysChanged = 0x02, MouseButtonsChanged = 0x04, PadButtonsChanged = 0x08,
        AxesChanged = 0x10, MouseMoved = 0x20, Wheel = 0x40, Extra = 0x80;
    /// <summary>
    /// PadConnected and FocusValue carry the new state itself, while the other bits only say that
    /// something changed or follows.
    /// </summary>
    const byte PadConnectedChanged = 0x01, PadConnected = 0x02, Typed = 0x04, ScreenChanged = 0x08, FocusChanged = 0x10, FocusValue = 0x20;

    /// <summary>Longest typed text one frame may carry, characters.</summary>
    public const int MaxTypedChars = 256;

    /// <summary>Writes <paramref name="frame"/> as its changes from <paramref name="before"/>.</summary>
    public static void Write(List<byte> into, ReplayFrame before, ReplayFrame frame)
    {
        var a = before.Input;
        var b = frame.Input;
        byte flags = 0;
        // Comparing bits instead of values treats a NaN as equal to itself and tells -0 from 0, so
        // an unchanged value is never written again.
        if (BitConverter.SingleToInt32Bits(before.Dt) != BitConverter.SingleToInt32Bits(frame.Dt)) flags |= DtChanged;
        int toggled = 0;
        for (int i = 0; i < b.Keys.Length; i++) if (a.Keys[i] != b.Keys[i]) toggled++;
        if (toggled > 0) flags |= KeysChanged;
        if (Mask(a.MouseButtons) != Mask(b.MouseButtons)) flags |= MouseButtonsChanged;
        if (Mask(a.Buttons) != Mask(b.Buttons)) flags |= PadButtonsChanged;
        int axes = 0;
        // Bit i stands for axis i: if only axes 0 and 2 moved, the byte is 1 + 4 = 5 and two
        // floats follow, axis 0 first.
        for (int i = 0; i < b.Axes.Length; i++) if (BitConverter.SingleToInt32Bits(a.Axes[i]) != BitConverter.SingleToInt32Bits(b.Axes[i])) axes |= 1 << i;
        if (axes != 0) flags |= AxesChanged;
        if (a.MousePosition != b.MousePosition) flags |= MouseMoved;
        // Tested against zero, not against the frame before, because Read clears the wheel at the
        // start of each frame. The same turn two frames running is written twice.
        if (b.MouseWheel != 0) flags |= Wheel;
        byte extra = 0;
        if (a.GamepadConnected != b.GamepadConnected) extra |= PadConnectedChanged;
        if (b.GamepadConnected) extra |= PadConnected;
        if (b.TypedText.Length > 0) extra |= Typed;
        if (before.ScreenWidth != frame.ScreenWidth || before.ScreenHeight != frame.ScreenHeight) extra |= ScreenChanged;
        if (before.Focused != frame.Focused) extra |= FocusChanged;
        if (frame.Focused) extra |= FocusValue;
        // The two state bits are left out of this test; otherwise a connected pad or a focused
        // window would cost an extra byte on every frame.
        if ((extra & (PadConnectedChanged | Typed | ScreenChanged | FocusChanged)) != 0) flags |= Extra;

        into.Add(flags);
        if ((flags & DtChanged) != 0) Float(into, frame.Dt);
        if ((flags & KeysChanged) != 0)
        {
            // Keys are sent as a count and the indices that flipped, one byte each, with no up or
            // down state. Keys 3 and 10 changing gives 2, 3, 10.
            into.Add((byte)toggled);
            for (int i = 0; i < b.Keys.Length; i++) if (a.Keys[i] != b.Keys[i]) into.Add((byte)i);
        }
        if ((flags & MouseButtonsChanged) != 0) into.Add((byte)Mask(b.MouseButtons));
        if ((flags & PadButtonsChanged) != 0)
        {
            int m = Mask(b.Buttons);
            into.Add((byte)m);
            into.Add((byte)(m >> 8));
        }
        if ((flags & AxesChanged) != 0)
        {
            into.Add((byte)axes);
            for (int i = 0; i < b.Axes.Length; i++) if ((axes & (1 << i)) != 0) Float(into, b.Axes[i]);
        }
        if ((flags & MouseMoved) != 0)
        {
            Float(into, b.MousePosition.X);
            Float(into, b.MousePosition.Y);
        }
        if ((flags & Wheel) != 0) Float(into, b.MouseWheel);
        if ((flags & Extra) == 0) return;
        into.Add(extra);
        if ((extra & Typed) != 0)
        {
            string text = b.TypedText.Length > MaxTypedChars ? b.TypedText[..MaxTypedChars] : b.TypedText;
            var bytes = Encoding.UTF8.GetBytes(text);
            // The length counts UTF-8 bytes, not characters, so it can pass 255 and needs two
            // bytes, low one first.
            into.Add((byte)bytes.Length);
            into.Add((byte)(bytes.Length >> 8));
            into.AddRange(bytes);
        }
        if ((extra & ScreenChanged) != 0)
        {
            Int(into, frame.ScreenWidth);
            Int(into, frame.ScreenHeight);
        }
    }

    /// <summary>
    /// Reads the frame after <paramref name="frame"/> in place (it holds the frame before on entry).
    /// Throws <see cref="FormatException"/> on bytes no frame could have written.
    /// </summary>
    public static void Read(ReadOnlySpan<byte> data, ref int at, ReplayFrame frame)
    {
        // The checks run as values arrive, so an exception leaves the frame partly updated and the
        // position moved on; neither can be used to continue reading.
        var s = frame.Input;
        // What lasts only the frame it happened in.
        s.MouseWheel = 0;
        s.TypedText = "";
        byte flags = Byte(data, ref at);
        if ((flags & DtChanged) != 0)
        {
            frame.Dt = Float(data, ref at);
            if (!float.IsFinite(frame.Dt) || frame.Dt < 0 || frame.Dt > 60) throw new FormatException("a frame time out of range");
        }
        if ((flags & KeysChanged) != 0)
        {
            int n = Byte(data, ref at);
            for (int i = 0; i < n; i++)
            {
                int k = Byte(data, ref at);
                if (k >= s.Keys.Length) throw new FormatException("a key the game does not have");
                // Flipping gives the right state only if the frame still holds exactly what Write
                // was given as the one before.
                s.Keys[k] = !s.Keys[k];
            }
        }
        if ((flags & MouseButtonsChanged) != 0) Unmask(Byte(data, ref at), s.MouseButtons);
        if ((flags & PadButtonsChanged) != 0)
        {
            int m = Byte(data, ref at);
            m |= Byte(data, ref at) << 8;
            Unmask(m, s.Buttons);
        }
        if ((flags & AxesChanged) != 0)
        {
            int axes = Byte(data, ref at);
            // A bit beyond the last axis would have a float behind it that the loop below never
            // consumes, putting all later reads out of step.
            if (axes >> s.Axes.Length != 0) throw new FormatException("an axis the game does not have");
            for (int i = 0; i < s.Axes.Length; i++) if ((axes & (1 << i)) != 0) s.Axes[i] = Finite(Float(data, ref at));
        }
        if ((flags & MouseMoved) != 0) s.MousePosition = new Vector2(Finite(Float(data, ref at)), Finite(Float(data, ref at)));
        if ((flags & Wheel) != 0) s.MouseWheel = Finite(Float(data, ref at));
        if ((flags & Extra) == 0) return;
        byte extra = Byte(data, ref at);
        if ((extra & PadConnectedChanged) != 0) s.GamepadConnected = (extra & PadConnected) != 0;
        if ((extra & Typed) != 0)
        {
            int length = Byte(data, ref at) | (Byte(data, ref at) << 8);
            // Four bytes per character is a ceiling that UTF-8 never exceeds, and the second test
            // keeps the slice inside the data.
            if (length > MaxTypedChars * 4 || at + length > data.Length) throw new FormatException("typed text runs past the end");
            s.TypedText = Encoding.UTF8.GetString(data.Slice(at, length));
            at += length;
        }
        if ((extra & ScreenChanged) != 0)
        {
            frame.ScreenWidth = Int(data, ref at);
            frame.ScreenHeight = Int(data, ref at);
            if (frame.ScreenWidth is < 1 or > 65536 || frame.ScreenHeight is < 1 or > 65536) throw new FormatException("a window size out of range");
        }
        if ((extra & FocusChanged) != 0) frame.Focused = (extra & FocusValue) != 0;
    }

    static int Mask(bool[] bits)
    {
        // Packs element i into bit i, so true, false, true becomes 5; Unmask reverses it.
        int m = 0;
        for (int i = 0; i < bits.Length; i++) if (bits[i]) m |= 1 << i;
        return m;
    }

    static void Unmask(int m, bool[] bits)
    {
        if (m >> bits.Length != 0) throw new FormatException("a button the game does not have");
        for (int i = 0; i < bits.Length; i++) bits[i] = (m & (1 << i)) != 0;
    }

    static void Float(List<byte> into, float v) => Int(into, BitConverter.SingleToInt32Bits(v));

    /// <summary>
    /// Low byte first whatever the machine, matching the little-endian read: 1280 is written as 0,
    /// 5, 0, 0.
    /// </summary>
    static void Int(List<byte> into, int v)
    {
        into.Add((byte)v);
        into.Add((byte)(v >> 8));
        into.Add((byte)(v >> 16));
        into.Add((byte)(v >> 24));
    }

    static byte Byte(ReadOnlySpan<byte> data, ref int at)
    {
        if (at >= data.Length) throw new FormatException("the frames end in the middle of one");
        return data[at++];
    }

    static int Int(ReadOnlySpan<byte> data, ref int at)
    {
        if (at + 4 > data.Length) throw new FormatException("the frames end in the middle of one");
        int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        return v;
    }

    static float Float(ReadOnlySpan<byte> data, ref int at) => BitConverter.Int32BitsToSingle(Int(data, ref at));

    /// <summary>
    /// Lets ordinary numbers through and rejects both NaN and the infinities, which any four bytes
    /// could otherwise decode to.
    /// </summary>
    static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("a value that is not a number");
}
