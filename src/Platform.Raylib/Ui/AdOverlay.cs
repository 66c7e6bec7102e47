/*
 * Shows a simulated ad over the game and turns the pointer and Escape into closing it.
 * HandlePointer compares the held state with that of its last call to find presses and releases,
 * so it needs calling each frame, with or without an ad. For drawing, DrawVeil goes first and Draw
 * then lays the banner and the card over it. CloseRect serves both the hit test and the drawing,
 * so the control is hit where it is seen. Fixed sizes are for a screen 1280 pixels high and scale
 * with its height.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The simulated ad's look: a full-screen card with a countdown and a close control, and the banner strip.
/// Closing a rewarded ad before its countdown ends means it was not watched.
/// </summary>
public sealed class AdOverlay
{
    private readonly FontLibrary fonts;
    /// <summary>
    /// True from a press that began on the close control until its release; Draw also reads it to
    /// dim the control.
    /// </summary>
    private bool pressedOnClose;
    private bool wasHeld;

    public AdOverlay(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>The close control of the card, in screen pixels.</summary>
    public static Rect CloseRect(Vector2 screen)
    {
        // On a 720 by 1280 screen s is 1, so the control is 84 pixels square at x 612 (720 - 84 -
        // 24), y 24.
        float s = screen.Y / 1280f;
        float size = 84f * s;
        return new Rect(screen.X - size - 24f * s, 24f * s, size, size);
    }

    /// <summary>Feeds the pointer to the card: a press and release on the close control (or Escape) closes the ad.</summary>
    public void HandlePointer(SimulatedAdNetwork? ad, bool held, Vector2 at, Vector2 screen, bool escape)
    {
        bool pressed = held && !wasHeld, released = !held && wasHeld;
        // Updated before the early returns, so a button already down when the ad appears is not
        // taken for a new press on the card.
        wasHeld = held;
        if (ad == null || !ad.IsShowing) { pressedOnClose = false; return; }
        // Until the ad may be closed, presses are forgotten and Escape does nothing; a press begun
        // too early cannot close it on release.
        if (!ad.CanClose) { pressedOnClose = false; return; }
        var close = CloseRect(screen);
        if (pressed) pressedOnClose = close.Contains(at);
        // Both ends of the click must lie on the control, though the pointer may stray in between.
        // Returning here keeps Escape in the same call from closing the ad twice.
        if (released && pressedOnClose && close.Contains(at)) { pressedOnClose = false; ad.Close(); return; }
        if (released) pressedOnClose = false;
        if (escape) ad.Close();
    }

    /// <summary>The veil that dims the game, which stands still beneath the card; drawn before <see cref="Draw"/> while an ad shows.</summary>
    public static void DrawVeil(Vector2 screen) =>
        DrawRectangleGradientV(0, 0, (int)screen.X, (int)screen.Y, new RColor(58, 36, 92, 215), new RColor(22, 14, 40, 235));

    /// <summary>The banner, and while an ad shows its card over the veil; the banner stays in its strip.</summary>
    public void Draw(SimulatedAdNetwork ad, Vector2 screen, float time)
    {
        float s = screen.Y / 1280f;
        // The banner does not depend on a card showing; drawn first, it lies under the card where
        // they overlap.
        if (ad.BannerVisible) DrawBanner(ad, screen, s);
        if (!ad.IsShowing) return;

        var card = new Rectangle(screen.X * 0.08f, screen.Y * 0.16f, screen.X * 0.84f, screen.Y * 0.6f);
        DrawRectangleRounded(card, 0.08f, 12, new RColor(255, 248, 236, 255));
        float cx = card.X + card.Width * 0.5f;

        // The "product": a bouncing, glowing snack.
        float bounce = MathF.Abs(MathF.Sin(time * 3f)) * 18f * s;
        // The bounce runs from 0 to 18 * s and is subtracted because y grows downwards.
        var centre = new Vector2(cx, card.Y + card.Height * 0.38f - bounce);
        // Adding the bounce back keeps the shadow on the ground while the snack rises; its
        // horizontal radius shrinks from 95 to 77 (at s = 1) at the top.
        DrawEllipse((int)centre.X, (int)(centre.Y + bounce + 150f * s), 95f * s - bounce, 18f * s, new RColor(60, 30, 60, 40));
        DrawCircleV(centre, 120f * s, new RColor(255, 186, 73, 255));
        DrawCircleV(centre + new Vector2(-30, -35) * s, 40f * s, new RColor(255, 226, 150, 255));
        DrawRing(centre, 120f * s, 132f * s, 0, 360, 64, new RColor(255, 140, 90, 255));

        bool rewarded = ad.ShowingKind == AdKind.Rewarded;
        Centered(rewarded ? "Rewarded ad" : "Advertisement", cx, card.Y + 40f * s, 34f * s, true, new RColor(120, 70, 140, 255));
        Centered("Super Snack Deluxe", cx, card.Y + card.Height * 0.66f, 44f * s, true, new RColor(70, 40, 70, 255));
        Centered("The crunchiest game of the year!", cx, card.Y + card.Height * 0.66f + 60f * s, 28f * s, false, new RColor(120, 95, 120, 255));

        // Rounded up, so 2.1 seconds reads as 3 and 0 appears only once the time has run out.
        int left = (int)MathF.Ceiling(ad.SecondsLeft);
        string countdown = rewarded
            ? (left > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s") : "Reward earned!")
            : string.Create(CultureInfo.InvariantCulture, $"Closes in {left} s");
        float barY = card.Y + card.Height - 70f * s;
        var bar = new Rectangle(card.X + 40f * s, barY, card.Width - 80f * s, 18f * s);
        DrawRectangleRounded(bar, 1f, 8, new RColor(230, 215, 200, 255));
        // A length of zero counts as finished, which avoids dividing by it. With 4 of 10 seconds
        // left the bar is 0.6 full.
        float done = ad.Length <= 0 ? 1f : Math.Clamp(1f - ad.SecondsLeft / ad.Length, 0f, 1f);
        if (done > 0.01f) DrawRectangleRounded(bar with { Width = bar.Width * done }, 1f, 8, new RColor(120, 200, 110, 255));
        Centered(countdown, cx, barY + 30f * s, 30f * s, true, new RColor(90, 60, 90, 255));

        // The text is measured first so its pill leaves 24 * s of room on either side.
        float pausedW = fonts.Measure("Game paused", 28f * s, true).X + 48f * s;
        DrawRectangleRounded(new Rectangle(cx - pausedW * 0.5f, card.Y + card.Height + 26f * s, pausedW, 52f * s), 1f, 12, new RColor(22, 14, 40, 235));
        Centered("Game paused", cx, card.Y + card.Height + 36f * s, 28f * s, true, new RColor(230, 210, 240, 240));

        // The same condition HandlePointer checks, so the control is seen only while it can be
        // used.
        if (!ad.CanClose) return;
        var close = CloseRect(screen);
        var c = close.Center;
        DrawCircleV(c, close.Width * 0.5f, new RColor((byte)255, (byte)255, (byte)255, pressedOnClose ? (byte)170 : (byte)230));
        float arm = close.Width * 0.2f;
        var ink = new RColor(70, 40, 80, 255);
        DrawLineEx(c - new Vector2(arm, arm), c + new Vector2(arm, arm), 6f * s, ink);
        DrawLineEx(c + new Vector2(-arm, arm), c + new Vector2(arm, -arm), 6f * s, ink);
        // A rewarded ad can be closable before its countdown ends; the warning is centred 2.2
        // control widths to the left of the control.
        if (rewarded && left > 0)
            Centered("closing now gives no reward", c.X - close.Width * 2.2f, c.Y - 12f * s, 22f * s, false, new RColor(230, 210, 240, 220));
    }

    private void DrawBanner(SimulatedAdNetwork ad, Vector2 screen, float s)
    {
        float h = ad.BannerPixels(screen.Y);
        float y = ad.BannerPosition == BannerPosition.TopCenter ? 0 : screen.Y - h;
        DrawRectangleRec(new Rectangle(0, y, screen.X, h), new RColor(255, 255, 255, 245));
        // The coloured line runs along the strip's inner edge, towards the game: its bottom when
        // the banner is at the top, otherwise its top.
        DrawRectangleRec(new Rectangle(0, ad.BannerPosition == BannerPosition.TopCenter ? y + h - 3 * s : y, screen.X, 3 * s), new RColor(255, 170, 90, 255));
        var badge = new Rectangle(16 * s, y + h * 0.3f, 56 * s, h * 0.4f);
        DrawRectangleRounded(badge, 0.4f, 6, new RColor(255, 196, 60, 255));
        Centered("Ad", badge.X + badge.Width * 0.5f, badge.Y + badge.Height * 0.18f, 26 * s, true, new RColor(70, 40, 70, 255));
        fonts.Draw("Super Snack Deluxe \u2022 Play free!", new Vector2(90 * s, y + h * 0.5f - 16 * s), 32 * s, true, new RColor(70, 40, 70, 255));
    }

    private void Centered(string text, float cx, float top, float size, bool bold, RColor color)
    {
        // cx is the text's middle and top its upper edge; the position is rounded so the text
        // starts on a whole pixel.
        float w = fonts.Measure(text, size, bold).X;
        fonts.Draw(text, new Vector2(MathF.Round(cx - w * 0.5f), MathF.Round(top)), size, bold, color);
    }
}
