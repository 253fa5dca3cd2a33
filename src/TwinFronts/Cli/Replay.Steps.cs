/*
 * Encodes one step's input as a mask of changed fields followed by the values of those fields, and
 * decodes it again. Changes builds the mask, WriteStep writes it with the new values, and ReadStep
 * applies them to the step before. The stream carries no field names or array lengths, so writer
 * and reader must handle the same fields in the same order with arrays of the same size. Numbers
 * go through a variable-length integer form, in which small values take fewer bytes.
 */
using System.Buffers.Binary;
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

public static partial class Replay
{
    // ---- one step ----

    private static int Changes(StepInput a, StepInput b)
    {
        int changed = 0;
        if (!a.Keys.AsSpan().SequenceEqual(b.Keys))
            changed |= KeysField;
        if (!a.KeyTaps.AsSpan().SequenceEqual(b.KeyTaps))
            changed |= KeyTapsField;
        // Buttons and their taps share one bit because WriteStep packs both into a single byte.
        if (!a.Mouse.AsSpan().SequenceEqual(b.Mouse) || !a.MouseTaps.AsSpan().SequenceEqual(b.MouseTaps))
            changed |= MouseField;
        if (!a.Pad.AsSpan().SequenceEqual(b.Pad))
            changed |= PadField;
        if (!SameBits(a.Axes, b.Axes))
            changed |= AxesField;
        if (!SameBits(a.MouseDelta, b.MouseDelta))
            changed |= MouseDeltaField;
        if (BitConverter.SingleToInt32Bits(a.Wheel) != BitConverter.SingleToInt32Bits(b.Wheel))
            changed |= WheelField;
        if (!SameBits(a.Pointer, b.Pointer))
            changed |= PointerField;
        if (a.GamepadConnected != b.GamepadConnected)
            changed |= GamepadField;
        // Compares the lists' contents in place, so neither list may change size meanwhile.
        if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a.Typed).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b.Typed)))
            changed |= TypedField;
        if (a.WindowWidth != b.WindowWidth || a.WindowHeight != b.WindowHeight)
            changed |= WindowField;
        return changed;
    }

    /// <summary>
    /// Compares bits rather than values: a NaN equals itself and does not count as a change at each
    /// step, while 0 and -0 differ and the sign is kept. The array b must be at least as long as a.
    /// </summary>
    private static bool SameBits(float[] a, float[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
                return false;
        }
        return true;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static void WriteStep(Stream s, int changed, StepInput step)
    {
        // Keys and wheel changing together give 1 | 64 = 65, which fits one byte; a mask of 128 or
        // more takes two.
        WriteVarint(s, (ulong)changed);
        if ((changed & KeysField) != 0)
            WriteBits(s, step.Keys);
        if ((changed & KeyTapsField) != 0)
            WriteBits(s, step.KeyTaps);
        if ((changed & MouseField) != 0)
        {
            // Buttons take bits 0 to 2 and taps bits 3 to 5, so button 0 both held and tapped
            // gives 1 | 8 = 9.
            int bits = 0;
            for (int i = 0; i < 3; i++)
                bits |= (step.Mouse[i] ? 1 : 0) << i | (step.MouseTaps[i] ? 1 : 0) << (i + 3);
            s.WriteByte((byte)bits);
        }
        if ((changed & PadField) != 0)
            WriteBits(s, step.Pad);
        if ((changed & AxesField) != 0)
        {
            foreach (var axis in step.Axes)
                WriteFloat(s, axis);
        }
        if ((changed & MouseDeltaField) != 0)
        {
            WriteFloat(s, step.MouseDelta.X);
            WriteFloat(s, step.MouseDelta.Y);
        }
        if ((changed & WheelField) != 0)
            WriteFloat(s, step.Wheel);
        if ((changed & PointerField) != 0)
        {
            WriteFloat(s, step.Pointer.X);
            WriteFloat(s, step.Pointer.Y);
        }
        if ((changed & GamepadField) != 0)
            s.WriteByte(step.GamepadConnected ? (byte)1 : (byte)0);
        if ((changed & TypedField) != 0)
        {
            // The number of typed characters varies from step to step, so unlike the fixed arrays
            // it is written first.
            WriteVarint(s, (ulong)step.Typed.Count);
            foreach (var c in step.Typed)
                WriteVarint(s, c);
        }
        if ((changed & WindowField) != 0)
        {
            WriteVarint(s, (ulong)step.WindowWidth);
            WriteVarint(s, (ulong)step.WindowHeight);
        }
    }

    /// <summary>
    /// Changes the step in place: a field whose bit is clear keeps its value from the step before.
    /// A failure partway leaves the step half updated, and Player.Next then reports the file as
    /// damaged.
    /// </summary>
    private static void ReadStep(BinaryReader r, StepInput step)
    {
        int changed = checked((int)ReadVarint(r));
        // Valid masks run from 1 to 2047. Zero is refused because the recorder counts unchanged
        // steps instead of writing them, and a higher bit would announce a field whose length is
        // unknown here.
        if (changed == 0 || changed >= WindowField << 1)
            throw new InvalidDataException("a step with an unknown change");
        if ((changed & KeysField) != 0)
            ReadBits(r, step.Keys);
        if ((changed & KeyTapsField) != 0)
            ReadBits(r, step.KeyTaps);
        if ((changed & MouseField) != 0)
        {
            int bits = r.ReadByte();
            for (int i = 0; i < 3; i++)
            {
                step.Mouse[i] = (bits & (1 << i)) != 0;
                step.MouseTaps[i] = (bits & (1 << (i + 3))) != 0;
            }
        }
        if ((changed & PadField) != 0)
            ReadBits(r, step.Pad);
        if ((changed & AxesField) != 0)
        {
            for (int i = 0; i < step.Axes.Length; i++)
                step.Axes[i] = ReadFloat(r);
        }
        // Arguments are evaluated from left to right, so X is read before Y, as it was written.
        if ((changed & MouseDeltaField) != 0)
            step.MouseDelta = new Vector2(ReadFloat(r), ReadFloat(r));
        if ((changed & WheelField) != 0)
            step.Wheel = ReadFloat(r);
        if ((changed & PointerField) != 0)
            step.Pointer = new Vector2(ReadFloat(r), ReadFloat(r));
        if ((changed & GamepadField) != 0)
            step.GamepadConnected = r.ReadByte() != 0;
        if ((changed & TypedField) != 0)
        {
            int count = checked((int)ReadVarint(r));
            // Bounds the loop below, so a damaged count cannot make the list grow without limit.
            if (count > 4096)
                throw new InvalidDataException("a step that types more than a frame can");
            // The field holds the step's whole text, so it replaces the earlier characters instead
            // of adding to them.
            step.Typed.Clear();
            for (int i = 0; i < count; i++)
                step.Typed.Add(checked((char)ReadVarint(r)));
        }
        if ((changed & WindowField) != 0)
        {
            step.WindowWidth = checked((int)ReadVarint(r));
            step.WindowHeight = checked((int)ReadVarint(r));
        }
    }

    /// <summary>
    /// Packs eight flags to a byte, lowest bit first, and pads the last byte with zeros. Ten flags
    /// with 0 and 9 set become the bytes 1 and 2.
    /// </summary>
    private static void WriteBits(Stream s, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            int b = 0;
            for (int j = 0; j < 8 && i + j < bits.Length; j++)
                b |= (bits[i + j] ? 1 : 0) << j;
            s.WriteByte((byte)b);
        }
    }

    private static void ReadBits(BinaryReader r, bool[] bits)
    {
        for (int i = 0; i < bits.Length; i += 8)
        {
            int b = r.ReadByte();
            for (int j = 0; j < 8 && i + j < bits.Length; j++)
                bits[i + j] = (b & (1 << j)) != 0;
        }
    }

    // Mouse movement is mostly whole pixels: those take a byte or two, any other value its four bytes.
    private static void WriteFloat(Stream s, float value)
    {
        // Only whole numbers below 16777216 in size take the short form. NaN fails the first test
        // and infinity the second; -0, whose bits equal int.MinValue, is kept out because an
        // integer would lose its sign.
        if (value == MathF.Round(value) && Math.Abs(value) < 1 << 24 && BitConverter.SingleToInt32Bits(value) != int.MinValue)
        {
            long whole = (long)value;
            // Zigzag keeps small negative numbers short: 3 becomes 6 and -3 becomes 5. The further
            // shift leaves the lowest bit clear as the mark of a whole number, so -3 is stored as
            // 10, and -32 to 31 fit one byte.
            ulong zigzag = (ulong)((whole << 1) ^ (whole >> 63));
            WriteVarint(s, zigzag << 1);
            return;
        }
        // An odd tag cannot be mistaken for a whole number, whose tag is even.
        s.WriteByte(1);
        Span<byte> raw = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(raw, value);
        s.Write(raw);
    }

    private static float ReadFloat(BinaryReader r)
    {
        ulong tagged = ReadVarint(r);
        if ((tagged & 1) == 0)
        {
            // Undoes the zigzag: a tag of 10 gives 5, then 2 ^ -1 = -3.
            ulong zigzag = tagged >> 1;
            long whole = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            return whole;
        }
        if (tagged != 1)
            throw new InvalidDataException("a number in an unknown form");
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length is checked here.
        return BinaryPrimitives.ReadSingleLittleEndian(r.ReadBytes(4) is { Length: 4 } b ? b : throw new EndOfStreamException());
    }

    /// <summary>
    /// Writes seven bits to a byte, lowest first, with the high bit set on all but the last. 300
    /// becomes 0xAC 0x02, and 0 still takes one byte.
    /// </summary>
    private static void WriteVarint(Stream s, ulong value)
    {
        while (value >= 0x80)
        {
            s.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        s.WriteByte((byte)value);
    }

    /// <summary>
    /// Stops at the first byte without the high bit. Ten bytes are enough for 64 bits, so a longer
    /// number is refused.
    /// </summary>
    private static ulong ReadVarint(BinaryReader r)
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = r.ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                return value;
        }
        throw new InvalidDataException("a number longer than it can be");
    }
}
