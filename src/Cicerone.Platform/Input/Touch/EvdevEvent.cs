using System.Buffers.Binary;
using System.Globalization;

namespace Cicerone.Platform;

/// <summary>One Linux input event (struct input_event): time, type, code and value.</summary>
public readonly record struct EvdevEvent(long Seconds, long Microseconds, ushort Type, ushort Code, int Value)
{
    public const ushort EV_SYN = 0, EV_KEY = 1, EV_ABS = 3;
    public const ushort SYN_REPORT = 0, SYN_DROPPED = 3;
    public const ushort ABS_MT_SLOT = 0x2f, ABS_MT_POSITION_X = 0x35, ABS_MT_POSITION_Y = 0x36, ABS_MT_TRACKING_ID = 0x39;

    /// <summary>Size of struct input_event on a 64-bit system: a 16-byte timeval, two 16-bit fields and a 32-bit value.</summary>
    public const int Size = 24;

    public double Time => Seconds + Microseconds / 1e6;

    /// <summary>Reads one event from <see cref="Size"/> bytes in the machine's byte order (little-endian on x86-64 and arm64).</summary>
    public static EvdevEvent Read(ReadOnlySpan<byte> b) => new(
        BinaryPrimitives.ReadInt64LittleEndian(b), BinaryPrimitives.ReadInt64LittleEndian(b[8..]),
        BinaryPrimitives.ReadUInt16LittleEndian(b[16..]), BinaryPrimitives.ReadUInt16LittleEndian(b[18..]),
        BinaryPrimitives.ReadInt32LittleEndian(b[20..]));

    public void Write(Span<byte> b)
    {
        BinaryPrimitives.WriteInt64LittleEndian(b, Seconds);
        BinaryPrimitives.WriteInt64LittleEndian(b[8..], Microseconds);
        BinaryPrimitives.WriteUInt16LittleEndian(b[16..], Type);
        BinaryPrimitives.WriteUInt16LittleEndian(b[18..], Code);
        BinaryPrimitives.WriteInt32LittleEndian(b[20..], Value);
    }

    /// <summary>
    /// An evemu event line, "E: 12.345678 0003 0035 1023" (seconds.microseconds, type and code in
    /// hexadecimal, value in decimal; anything after the value, such as evemu's "# EV_ABS ..."
    /// comment, is ignored). Null for any other line or a malformed one.
    /// </summary>
    public static EvdevEvent? ParseEvemu(string line)
    {
        if (line == null || !line.StartsWith("E:", StringComparison.Ordinal)) return null;
        var parts = line[2..].Split((char[])[' ', '\t'], 5, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 4) return null;
        var time = parts[0].Split('.');
        if (time.Length != 2 || time[1].Length is 0 or > 6
            || !long.TryParse(time[0], NumberStyles.None, CultureInfo.InvariantCulture, out long sec)
            || !long.TryParse(time[1].PadRight(6, '0'), NumberStyles.None, CultureInfo.InvariantCulture, out long usec)
            || !ushort.TryParse(parts[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var type)
            || !ushort.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
            || !int.TryParse(parts[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return null;
        return new EvdevEvent(sec, usec, type, code, value);
    }
}

/// <summary>The range of one absolute axis (struct input_absinfo's minimum and maximum).</summary>
public readonly record struct AxisRange(int Minimum, int Maximum)
{
    public bool Usable => Maximum > Minimum;

    /// <summary>
    /// An evemu axis line, "A: 35 0 4095 0 0 0" (code in hexadecimal, then minimum, maximum, fuzz,
    /// flat and resolution): its code and range, or null.
    /// </summary>
    public static (ushort code, AxisRange range)? ParseEvemu(string line)
    {
        if (line == null || !line.StartsWith("A:", StringComparison.Ordinal)) return null;
        var parts = line[2..].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3
            || !ushort.TryParse(parts[0], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int min)
            || !int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int max))
            return null;
        return (code, new AxisRange(min, max));
    }
}
