using System.Numerics;
using Cicerone.Platform;
using Xunit;

namespace Cicerone.Platform.Tests.Touch;

/// <summary>The touch panel's event stream to fingers in the window: the protocol B decoder, evemu's lines, the calibration and the touches the gestures see.</summary>
public sealed class TouchDecodingTests
{
    static EvdevEvent Abs(ushort code, int value) => new(0, 0, EvdevEvent.EV_ABS, code, value);
    static EvdevEvent Syn(ushort code = EvdevEvent.SYN_REPORT) => new(0, 0, EvdevEvent.EV_SYN, code, 0);

    /// <summary>A stream as "s0 t7 x10 y20 S" (slot, tracking id, x, y, report; D a SYN_DROPPED) and the fingers of each report as "7:10,20".</summary>
    [Theory]
    [InlineData("s0 t7 x10 y20 S", "7:10,20")]
    [InlineData("s0 t7 x10 y20 S s1 t8 x30 y40 S s0 x11 S", "7:10,20|7:10,20 8:30,40|7:11,20 8:30,40")]
    [InlineData("s0 t7 x10 y20 s1 t8 x30 y40 S s0 t-1 S s1 t-1 S", "7:10,20 8:30,40|8:30,40|")]   // the first finger down stays first
    [InlineData("s1 t8 x30 y40 S s0 t7 x10 y20 S", "8:30,40|8:30,40 7:10,20")]
    [InlineData("s0 t7 x10 y20 S s0 t9 x50 S", "7:10,20|9:50,20")]                                 // a slot takes a new finger without a lift
    [InlineData("s0 t7 x10 y20 S D s0 x99 S x12 S", "7:10,20|7:10,20|7:12,20")]                    // events after a drop go until the report
    [InlineData("s99 t7 x10 y20 S s-3 t8 S", "|")]                                                  // slots out of range are ignored
    [InlineData("x10 y20 S", "")]                                                                   // positions without a finger
    public void Protocol_B_gives_the_fingers_down_at_each_report(string stream, string reports)
    {
        var decoder = new MultiTouchDecoder();
        var got = new List<string>();
        foreach (var token in stream.Split(' '))
        {
            int v = token.Length > 1 ? int.Parse(token[1..]) : 0;
            var e = token[0] switch
            {
                's' => Abs(EvdevEvent.ABS_MT_SLOT, v), 't' => Abs(EvdevEvent.ABS_MT_TRACKING_ID, v),
                'x' => Abs(EvdevEvent.ABS_MT_POSITION_X, v), 'y' => Abs(EvdevEvent.ABS_MT_POSITION_Y, v),
                'D' => Syn(EvdevEvent.SYN_DROPPED), _ => Syn(),
            };
            if (decoder.Take(e) is TouchReport r) got.Add(string.Join(' ', r.Contacts.Select(c => $"{c.Id}:{c.X},{c.Y}")));
        }
        Assert.Equal(reports, string.Join('|', got));
    }

    [Fact]
    public void A_stream_of_garbage_never_holds_more_fingers_than_slots()
    {
        var decoder = new MultiTouchDecoder();
        var random = new Random(7);
        var bytes = new byte[EvdevEvent.Size];
        int most = 0;
        for (int i = 0; i < 200_000; i++)
        {
            random.NextBytes(bytes);
            var e = EvdevEvent.Read(bytes);
            // Half the events as a touch panel's types and codes, so the decoder's paths are taken.
            if (i % 2 == 0) e = i % 6 == 0 ? e with { Type = 0, Code = (ushort)(i % 60 == 0 ? 3 : 0) } : e with { Type = 3, Code = (ushort)(0x2f + e.Code % 11), Value = e.Value % 40 };
            if (decoder.Take(e) is TouchReport r) most = Math.Max(most, r.Contacts.Count);
        }
        Assert.InRange(most, 1, MultiTouchDecoder.MaxSlots);
        Assert.True(decoder.Ignored > 0);
    }

    [Fact]
    public void An_event_reads_back_as_written_in_24_bytes()
    {
        var e = new EvdevEvent(1735000000, 123456, EvdevEvent.EV_ABS, EvdevEvent.ABS_MT_TRACKING_ID, -1);
        var b = new byte[EvdevEvent.Size];
        e.Write(b);
        Assert.Equal(e, EvdevEvent.Read(b));
        Assert.Equal(0xff, b[20]); // the value's bytes, little-endian, after the 16-byte time and the two codes
    }

    [Theory]
    [InlineData("E: 0.020000 0003 0035 1751\t# EV_ABS / ABS_MT_POSITION_X      1751", 0, 20000, 3, 0x35, 1751)]
    [InlineData("E: 12.5 0003 0039 -001", 12, 500000, 3, 0x39, -1)]
    [InlineData("E: 0.000001 0000 0000 0000", 0, 1, 0, 0, 0)]
    public void Evemu_event_lines_are_read(string line, long sec, long usec, int type, int code, int value) =>
        Assert.Equal(new EvdevEvent(sec, usec, (ushort)type, (ushort)code, value), EvdevEvent.ParseEvemu(line));

    [Theory]
    [InlineData("E: 0.02 0003 0035")]
    [InlineData("E: 0.0200001 0003 0035 1")]
    [InlineData("E: -1.0 0003 0035 1")]
    [InlineData("E: 0.0 zz03 0035 1")]
    [InlineData("E: 0.0 10003 0035 1")]
    [InlineData("E: 0.0 0003 0035 99999999999")]
    [InlineData("A: 35 0 4095 0 0 0")]
    [InlineData("# E: 0.0 0003 0035 1")]
    [InlineData("")]
    public void Other_and_broken_lines_are_no_event(string line) => Assert.Null(EvdevEvent.ParseEvemu(line));

    /// <summary>Panel 0..1000 on both axes, window 101x201: where the panel's corners and middle land (window pixels, y up).</summary>
    [Theory]
    [InlineData(0, false, false, 0, 0, 0f, 200f)]          // top-left stays top-left
    [InlineData(0, false, false, 1000, 1000, 100f, 0f)]
    [InlineData(0, false, false, 500, 500, 50f, 100f)]
    [InlineData(90, false, false, 0, 0, 100f, 200f)]       // turned a quarter: the panel's top-left is the screen's top-right
    [InlineData(180, false, false, 0, 0, 100f, 0f)]
    [InlineData(270, false, false, 0, 0, 0f, 0f)]
    [InlineData(0, true, false, 0, 0, 100f, 200f)]
    [InlineData(0, false, true, 0, 0, 0f, 0f)]
    [InlineData(90, true, false, 0, 0, 0f, 200f)]           // turned, then mirrored
    [InlineData(0, false, false, -500, 5000, 0f, 0f)]      // outside the range: clamped to the window's edge
    public void Calibration_turns_and_mirrors_the_panel_onto_the_window(int rotation, bool flipX, bool flipY, int x, int y, float wx, float wy)
    {
        var c = new TouchCalibration(rotation, flipX, flipY);
        var p = c.ToWindow(x, y, new AxisRange(0, 1000), new AxisRange(0, 1000), 101, 201);
        Assert.Equal(new Vector2(wx, wy), p);
    }

    [Fact]
    public void An_area_setting_stretches_part_of_the_panel_over_the_window_and_a_broken_range_shows_nothing()
    {
        var c = new TouchCalibration(Left: 0.1f, Top: 0.2f, Right: 0.9f, Bottom: 0.8f);
        static Vector2 Round(Vector2? p) => new(MathF.Round(p.Value.X, 3), MathF.Round(p.Value.Y, 3));
        Assert.Equal(new Vector2(0, 200), Round(c.ToWindow(100, 200, new AxisRange(0, 1000), new AxisRange(0, 1000), 101, 201)));
        Assert.Equal(new Vector2(100, 0), Round(c.ToWindow(900, 800, new AxisRange(0, 1000), new AxisRange(0, 1000), 101, 201)));
        Assert.Equal(new Vector2(50, 100), Round(c.ToWindow(500, 500, new AxisRange(0, 1000), new AxisRange(0, 1000), 101, 201)));
        Assert.Null(c.ToWindow(1, 1, new AxisRange(5, 5), new AxisRange(0, 1000), 101, 201));
        Assert.Null(c.ToWindow(1, 1, default, default, 101, 201));
    }

    [Theory]
    [InlineData("0.02,0.03,0.98,0.97", true)]
    [InlineData("0,0,1,1", true)]
    [InlineData("0.5,0,0.5,1", false)]
    [InlineData("1,0,0,1", false)]
    [InlineData("NaN,0,1,1", false)]
    [InlineData("0,0,1", false)]
    [InlineData("0,0,1e9,1", false)]
    [InlineData("", false)]
    public void Area_values_are_four_fractions_in_order(string text, bool ok) => Assert.Equal(ok, TouchCalibration.ParseArea(text) != null);

    /// <summary>The feed turns reports into the frame's fingers; the touches the gestures read follow their phases.</summary>
    [Fact]
    public void Fingers_reach_the_input_with_phases_and_the_first_finger_is_the_pointer()
    {
        var feed = new TouchFeed(TouchCalibration.None);
        feed.SetRanges(new AxisRange(0, 1000), new AxisRange(0, 1000));
        RawInput Frame(params DeviceContact[] contacts)
        {
            feed.Post(new TouchReport(0, contacts));
            var raw = feed.Merge(new RawInput { keysDown = new HashSet<Key>(), mousePosition = new Vector2(-5, -5) }, 0, 1001, 1001);
            Platform.Input.BeginFrame(raw);
            return raw;
        }
        try
        {
            var raw = Frame(new DeviceContact(4, 100, 900));
            Assert.True(raw.mouseDown);
            Assert.Equal(new Vector2(100, 100), raw.mousePosition);
            Assert.Equal(TouchPhase.Began, Platform.Input.GetTouch(0).phase);

            Frame(new DeviceContact(4, 100, 900), new DeviceContact(5, 500, 500));
            Assert.Equal(2, Platform.Input.touchCount);
            Assert.Equal((TouchPhase.Stationary, TouchPhase.Began), (Platform.Input.GetTouch(0).phase, Platform.Input.GetTouch(1).phase));

            Frame(new DeviceContact(4, 120, 900), new DeviceContact(5, 480, 500));
            Assert.Equal(new Vector2(20, 0), Platform.Input.GetTouch(0).deltaPosition);
            Assert.Equal(TouchPhase.Moved, Platform.Input.GetTouch(1).phase);

            Frame(new DeviceContact(5, 480, 500));
            Assert.Equal(new Vector2(480, 500), Platform.Input.GetTouch(0).position);
            Assert.Equal((5, 4, TouchPhase.Ended), (Platform.Input.GetTouch(0).fingerId, Platform.Input.GetTouch(1).fingerId, Platform.Input.GetTouch(1).phase));

            // The lift: the pointer lets go where the finger was, and the window's copy of the touch is not pressed for a moment.
            raw = Frame();
            Assert.Equal((false, new Vector2(480, 500)), (raw.mouseDown, raw.mousePosition));
            Assert.Equal(TouchPhase.Ended, Platform.Input.GetTouch(0).phase);
            Frame();
            Assert.Equal(0, Platform.Input.touchCount);
        }
        finally { Platform.Input.Reset(); }
    }

    [Fact]
    public void A_paced_recording_plays_on_the_guide_clock_and_a_tap_lasts_at_least_a_frame()
    {
        var feed = new TouchFeed(TouchCalibration.None, paced: true);
        feed.SetRanges(new AxisRange(0, 1000), new AxisRange(0, 1000));
        feed.Post(new TouchReport(10.000, new[] { new DeviceContact(1, 0, 0) }));
        feed.Post(new TouchReport(10.005, Array.Empty<DeviceContact>()));
        feed.Post(new TouchReport(11.000, new[] { new DeviceContact(2, 0, 0) }));
        bool Down(double t) => feed.Merge(new RawInput(), t, 100, 100).touches is { Count: > 0 };
        Assert.True(Down(0));          // the first report plays at once
        Assert.False(Down(0.016));     // its lift, due inside the same frame, the next
        Assert.False(Down(0.9));
        Assert.True(Down(1.0));
        Assert.Equal(0, feed.Waiting);
    }
}
