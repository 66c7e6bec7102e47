/*
 * Lays out text and queues it for drawing, line by line. DrawText asks Layout for the lines;
 * Layout reuses the entry kept for that Text or breaks the content anew, shrinking the letters
 * until they fit if the text asks for it. The measured widths and encoded letters stay in the
 * entry, so an unchanged text costs only its queueing. Entries of dead texts are swept out now and
 * then.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace SnackStack.Platform.Raylib;

public sealed partial class UiRenderer
{
    /// <summary>
    /// A text's lines at one size, kept while its content and box stay the same, with each line's width and
    /// letters as drawn (so a frame neither measures nor encodes them again).
    /// </summary>
    private sealed class TextLayout
    {
        public string Content = "";
        /// <summary>
        /// The box width and size asked for, compared on the next call; FittedSize is the size
        /// actually drawn after any shrinking.
        /// </summary>
        public float Width, Size;
        public bool Wrap, Bold;
        public float FittedSize;
        public readonly List<string> Lines = new();
        public readonly List<(float Width, byte[] Utf8)> Drawn = new();
    }

    /// <summary>
    /// Each entry holds on to its Text as the key until ForgetDeadLayouts removes it.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> layouts = new();

    /// <summary>Told of each text laid out afresh, for the frame table.</summary>
    public Action<string>? LaidOut { get; set; }
    private int layoutSweep;

    private void DrawText(Text text, Rect rect, float pixelScale, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var color = Colors.ToRaylib(text.Color, groupAlpha);
        if (color.A == 0) return;
        float size = MathF.Max(4f, text.FontSize * pixelScale);
        var layout = Layout(text, rect, size);
        size = layout.FittedSize;
        float lineHeight = size * 1.15f;
        // The last line has no gap below it: two lines of size 20 take 2 * 23 - 3 = 43 pixels, and
        // that block is what gets aligned.
        float blockHeight = lineHeight * layout.Lines.Count - (lineHeight - size);
        float y = rect.Y + (rect.Height - blockHeight) * text.Alignment.VerticalFromTop();
        // Light letters get a soft drop shadow so they read over a bright floor.
        bool shadow = text.Color.R + text.Color.G + text.Color.B > 2.3f;
        // The shadow takes 45% of the text's own alpha, so both fade together.
        var shadowColor = new RColor((byte)70, (byte)45, (byte)60, (byte)(color.A * 0.45f));
        var font = fonts.Get(size, text.Bold);
        float spacing = fonts.Spacing(size);
        foreach (var (w, utf8) in layout.Drawn)
        {
            float x = rect.X + (rect.Width - w) * text.Alignment.Horizontal();
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            // Queued ahead of the letters, which are to lie over it.
            if (shadow) queue.Text(font, utf8, at + new Vector2(0, MathF.Max(1.5f, size * 0.06f)), size, spacing, w, shadowColor);
            queue.Text(font, utf8, at, size, spacing, w, color);
            y += lineHeight;
        }
        // Counts drawn texts, not frames: the sweep comes after more than 600 of them.
        if (++layoutSweep > 600) ForgetDeadLayouts();
    }

    private TextLayout Layout(Text text, Rect rect, float size)
    {
        if (!layouts.TryGetValue(text, out var layout)) layouts[text] = layout = new TextLayout();
        if (layout.Content == text.Content && layout.Width == rect.Width && layout.Size == size && layout.Wrap == text.Wrap && layout.Bold == text.Bold
            && (!text.ShrinkToFit || layout.FittedSize <= size))
            return layout;
        LaidOut?.Invoke(text.Content);
        layout.Content = text.Content;
        layout.Width = rect.Width;
        layout.Size = size;
        layout.Wrap = text.Wrap;
        layout.Bold = text.Bold;
        float fitted = size;
        while (true)
        {
            // Lines are broken again at each size, as smaller letters let more words onto a line.
            // The size falls by a tenth a pass (40, 36, 32.4) and stops once it fits or is 8 or
            // less, so the smallest text may still overflow.
            BreakLines(text.Content, text.Wrap ? rect.Width : float.PositiveInfinity, fitted, text.Bold, layout.Lines);
            if (!text.ShrinkToFit || fitted <= 8f || Fits(layout.Lines, rect, fitted, text.Bold)) break;
            fitted *= 0.9f;
        }
        layout.FittedSize = fitted;
        layout.Drawn.Clear();
        // Measured after the loop, so the widths belong to the fitted size.
        foreach (var line in layout.Lines) layout.Drawn.Add((fonts.Measure(line, fitted, text.Bold).X, fonts.Utf8(line)));
        return layout;
    }

    private bool Fits(List<string> lines, Rect rect, float size, bool bold)
    {
        // Uses the line height of DrawText, gap below the last line included: two lines of size 20
        // need 46 pixels, with half a pixel of tolerance.
        if (lines.Count * size * 1.15f > rect.Height + 0.5f) return false;
        foreach (var l in lines)
            if (fonts.Measure(l, size, bold).X > rect.Width + 0.5f) return false;
        return true;
    }

    /// <summary>Splits at line breaks, then at spaces where a line would pass the width.</summary>
    private void BreakLines(string content, float width, float size, bool bold, List<string> lines)
    {
        lines.Clear();
        foreach (var paragraph in content.Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || fonts.Measure(paragraph, size, bold).X <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // A word wider than the box is not split: it takes a line of its own and sticks
                // out, which Fits then reports.
                if (current.Length > 0 && fonts.Measure(candidate, size, bold).X > width)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            // The last line is still pending when the words run out.
            lines.Add(current);
        }
    }

    private void ForgetDeadLayouts()
    {
        layoutSweep = 0;
        // Collected first and removed afterwards, so the dictionary is not changed while it is
        // walked; no list is made when none are dead.
        List<Text>? dead = null;
        foreach (var t in layouts.Keys)
            if (!t.IsAlive) (dead ??= new()).Add(t);
        if (dead != null) foreach (var t in dead) layouts.Remove(t);
    }
}
