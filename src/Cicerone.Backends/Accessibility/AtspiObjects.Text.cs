/*
 * Answers AT-SPI Text calls by switching on the method name, checking the signature, reading the
 * arguments and sending one reply. Handle routes a call here once AtspiRoles.HasText holds, so
 * node.Item is not null. Offsets count code points, and AtspiText does the range arithmetic.
 * Expect has already sent the error when it returns false, so a case then just returns.
 */
using Tmds.DBus.Protocol;

namespace Cicerone.Backends.Accessibility;

public sealed partial class AtspiObjects
{
    /// <summary>The Text interface of labels, headings and paragraphs: read-only text, no caret, no selections, no attributes.</summary>
    void Text(MethodContext c, AtspiTree tree, AtspiNode node, string member, string sig)
    {
        var chars = AtspiText.CodePoints(node.Item.Text);
        // The reader only moves forward, so arguments must be read in wire order, and after Expect
        // has confirmed the signature.
        var reader = c.Request.GetBodyReader();
        switch (member)
        {
            case "GetText":
            {
                if (!Expect(c, sig, "ii")) return;
                int start = reader.ReadInt32(), end = reader.ReadInt32();
                ReplyString(c, AtspiText.Slice(chars, start, end));
                return;
            }
            case "GetCharacterAtOffset":
            {
                if (!Expect(c, sig, "i")) return;
                int i = reader.ReadInt32();
                // An offset outside the text gets 0 instead of an error; a character beyond U+FFFF
                // still takes one offset.
                ReplyInt(c, i >= 0 && i < chars.Length ? chars[i] : 0);
                return;
            }
            case "GetTextAtOffset" or "GetTextBeforeOffset" or "GetTextAfterOffset":
            {
                if (!Expect(c, sig, "iu")) return;
                int offset = reader.ReadInt32();
                var unit = AtspiText.FromBoundary(reader.ReadUInt32());
                var (s, e) = AtspiText.RangeAt(chars, offset, unit);
                // Before and after are found by stepping from the unit around the offset. In
                // "Hello big world" with offset 7 and words, that unit is 6 to 10; before looks up
                // offset 5 and gets 0 to 6, after looks up 10 and gets 10 to 15. With no neighbour
                // the range is empty, at 0 or at the text's length.
                if (member == "GetTextBeforeOffset") (s, e) = s > 0 ? AtspiText.RangeAt(chars, s - 1, unit) : (0, 0);
                else if (member == "GetTextAfterOffset") (s, e) = e < chars.Length ? AtspiText.RangeAt(chars, e, unit) : (chars.Length, chars.Length);
                ReplyRange(c, chars, s, e);
                return;
            }
            case "GetStringAtOffset":
            {
                if (!Expect(c, sig, "iu")) return;
                int offset = reader.ReadInt32();
                var (s, e) = AtspiText.RangeAt(chars, offset, AtspiText.FromGranularity(reader.ReadUInt32()));
                ReplyRange(c, chars, s, e);
                return;
            }
            case "GetCharacterExtents":
            {
                if (!Expect(c, sig, "iu")) return;
                // The offset is read just to move the reader on to the last argument; the box is
                // asked for the node as a whole, whichever character was named.
                reader.ReadInt32();
                ReplyBox(c, Extents(tree, node, reader.ReadUInt32()));
                return;
            }
            case "GetRangeExtents":
            {
                if (!Expect(c, sig, "iiu")) return;
                reader.ReadInt32(); reader.ReadInt32();
                ReplyBox(c, Extents(tree, node, reader.ReadUInt32()));
                return;
            }
            case "GetOffsetAtPoint": if (Expect(c, sig, "iiu")) ReplyInt(c, -1); return;
            case "GetNSelections": if (Expect(c, sig, "")) ReplyInt(c, 0); return;
            case "GetSelection":
            {
                if (!Expect(c, sig, "i")) return;
                var w = c.CreateReplyWriter("ii");
                // Agrees with GetNSelections: with a count of 0, any index gets the empty range 0
                // to 0.
                w.WriteInt32(0); w.WriteInt32(0);
                Send(c, ref w);
                return;
            }
            case "AddSelection": if (Expect(c, sig, "ii")) ReplyBool(c, false); return;
            case "RemoveSelection": if (Expect(c, sig, "i")) ReplyBool(c, false); return;
            case "SetSelection": if (Expect(c, sig, "iii")) ReplyBool(c, false); return;
            case "SetCaretOffset": if (Expect(c, sig, "i")) ReplyBool(c, false); return;
            case "GetAttributeValue": if (Expect(c, sig, "is")) ReplyString(c, ""); return;
            case "GetAttributes" or "GetAttributeRun":
            {
                if (!Expect(c, sig, member == "GetAttributes" ? "i" : "ib")) return;
                var w = c.CreateReplyWriter("a{ss}ii");
                AtspiWrite.EmptyStringDict(ref w);
                // The whole text is one run without attributes, so the range is 0 to its length
                // whatever offset was sent, and the arguments need no reading.
                w.WriteInt32(0); w.WriteInt32(chars.Length);
                Send(c, ref w);
                return;
            }
            case "GetDefaultAttributes" or "GetDefaultAttributeSet":
            {
                if (!Expect(c, sig, "")) return;
                var w = c.CreateReplyWriter("a{ss}");
                AtspiWrite.EmptyStringDict(ref w);
                Send(c, ref w);
                return;
            }
            default: Error(c, UnknownMethod, $"org.a11y.atspi.Text has no method \"{member}\""); return;
        }
    }

    /// <summary>
    /// Sends the text along with the offsets it was cut at. Callers pass ranges from RangeAt or its
    /// empty fallbacks, already inside the text, so Slice's clamping leaves them unchanged and text
    /// and offsets agree.
    /// </summary>
    static void ReplyRange(MethodContext c, int[] chars, int s, int e)
    {
        var w = c.CreateReplyWriter("sii");
        w.WriteString(AtspiText.Slice(chars, s, e));
        w.WriteInt32(s); w.WriteInt32(e);
        Send(c, ref w);
    }

    static void ReplyBox(MethodContext c, (int x, int y, int w, int h) b)
    {
        var w = c.CreateReplyWriter("iiii");
        w.WriteInt32(b.x); w.WriteInt32(b.y); w.WriteInt32(b.w); w.WriteInt32(b.h);
        Send(c, ref w);
    }
}
