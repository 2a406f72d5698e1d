/*
 * Renders a square RGBA image by computing a colour at each sample point, without a drawing
 * library. Paint builds one staircase path from the seed, calls Shade for the subsamples of each
 * pixel, sums the results and lets WritePixel turn the sum into four bytes. Inside the disc, Shade
 * lays down gradient, rim, shadow, stairs and ball in that order, so later shapes cover earlier
 * ones. Shapes are defined by distance to a point or path, in pixels with y growing downwards.
 */
using Beatstair.Studio.Synth.Dsp;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Synth.Output;

/// <summary>
/// Cover art for a song: a glowing disc in the song's gradient with faint grooves, crossed by a bold
/// staircase in the accent colour with a ball at its top. Transparent outside the disc, so it sits on
/// any dark background. Drawn with 4 × 4 supersampling for smooth edges.
/// </summary>
public static class IconPainter
{
    public const int Size = 256;
    private const int Supersample = 4;
    private const float Centre = Size / 2f;
    private const float DiscRadius = 118f;
    private const float GlowRadius = 127f;
    /// <summary>
    /// Measured from the path's centre line to one side, so the drawn band is 18 pixels across.
    /// </summary>
    private const float StairWidth = 9f;
    private const float BallRadius = 13f;

    public static byte[] Paint(Palette palette, ulong seed)
    {
        var stairs = Staircase(seed);
        var pixels = new byte[Size * Size * 4];
        Span<float> colour = stackalloc float[4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // The buffer is shared by all pixels; without clearing, the previous pixel's sum
                // would bleed into this one.
                colour.Clear();
                for (int sy = 0; sy < Supersample; sy++)
                {
                    for (int sx = 0; sx < Supersample; sx++)
                    {
                        // Samples sit at the centres of the cells: offsets 0.125, 0.375, 0.625 and
                        // 0.875 within the pixel.
                        float px = x + (sx + 0.5f) / Supersample;
                        float py = y + (sy + 0.5f) / Supersample;
                        Accumulate(colour, Shade(palette, stairs, px, py));
                    }
                }

                WritePixel(pixels.AsSpan((y * Size + x) * 4, 4), colour, Supersample * Supersample);
            }
        }

        return pixels;
    }

    /// <summary>Premultiplied colour of one subsample.</summary>
    private static (float R, float G, float B, float A) Shade(Palette palette, (float X, float Y)[] stairs, float x, float y)
    {
        float distance = MathF.Sqrt((x - Centre) * (x - Centre) + (y - Centre) * (y - Centre));
        var accent = Rgb(palette.Accent);
        if (distance > DiscRadius)
        {
            // The fade falls from 0.45 at the disc's edge to 0 at GlowRadius and is then squared:
            // halfway out, at distance 122.5, alpha is 0.225 squared, about 0.05.
            float glow = distance < GlowRadius ? 0.45f * (1f - (distance - DiscRadius) / (GlowRadius - DiscRadius)) : 0f;
            glow *= glow;
            return (accent.R * glow, accent.G * glow, accent.B * glow, glow);
        }

        float t = Math.Clamp((x + y) / (2f * Size), 0f, 1f);
        var from = Rgb(palette.From);
        var to = Rgb(palette.To);
        float r = from.R + (to.R - from.R) * t;
        float g = from.G + (to.G - from.G) * t;
        float b = from.B + (to.B - from.B) * t;
        float edge = distance / DiscRadius;
        float light = 1f - 0.3f * edge * edge;
        if (distance > 30f && distance < DiscRadius - 6f)
        {
            // The sine repeats about every 4.8 pixels of radius, and each groove darkens the disc
            // by at most 7 percent.
            light *= 1f - 0.07f * (0.5f + 0.5f * MathF.Sin(distance * 1.3f));
        }

        // Ramps from 0 at distance 115 to 1 at 118, so the accent blends in over the last three
        // pixels.
        float rim = Math.Clamp((distance - (DiscRadius - 3f)) / 3f, 0f, 1f);
        r = Mix(r * light, accent.R, rim * 0.8f);
        g = Mix(g * light, accent.G, rim * 0.8f);
        b = Mix(b * light, accent.B, rim * 0.8f);

        // Looking up the path at a shifted point moves the shadow 3 pixels right and 4 up. It must
        // come before the stairs, which then hide all but the part sticking out.
        float shadow = Coverage(DistanceToPath(stairs, x - 3f, y + 4f), StairWidth + 2f);
        r *= 1f - 0.45f * shadow;
        g *= 1f - 0.45f * shadow;
        b *= 1f - 0.45f * shadow;
        // Full cover up to 8.5 pixels from the path, half at 9 and none from 9.5, which softens
        // the edge over one pixel.
        float stair = Coverage(DistanceToPath(stairs, x, y), StairWidth);
        r = Mix(r, accent.R, stair);
        g = Mix(g, accent.G, stair);
        b = Mix(b, accent.B, stair);

        var top = stairs[^1];
        // The ball's centre is 15 pixels above the path's end, so its lowest point lies 2 pixels
        // above that end and overlaps the band.
        float ballDistance = MathF.Sqrt((x - top.X) * (x - top.X) + (y - top.Y + BallRadius + 2f) * (y - top.Y + BallRadius + 2f));
        float ball = Coverage(ballDistance, BallRadius);
        float shine = Math.Clamp(1f - ballDistance / BallRadius, 0f, 1f);
        r = Mix(r, 0.92f + 0.08f * shine, ball);
        g = Mix(g, 0.92f + 0.08f * shine, ball);
        b = Mix(b, 0.95f + 0.05f * shine, ball);
        // With alpha 1 the colour already counts as premultiplied.
        return (r, g, b, 1f);
    }

    /// <summary>A path of alternating right and up legs from the lower left towards the upper right.</summary>
    private static (float X, float Y)[] Staircase(ulong seed)
    {
        var random = SeededRandom.For(seed, "icon");
        // The count must stay even: legs alternate starting with a right one, so the path then
        // ends on an up leg, beneath the ball.
        int legs = 6 + 2 * random.Next(2);
        var weights = new float[legs];
        float sumX = 0f, sumY = 0f;
        for (int i = 0; i < legs; i++)
        {
            weights[i] = 0.6f + random.NextFloat();
            if (i % 2 == 0)
            {
                sumX += weights[i];
            }
            else
            {
                sumY += weights[i];
            }
        }

        var points = new (float X, float Y)[legs + 1];
        float x = 58f, y = 196f;
        points[0] = (x, y);
        for (int i = 0; i < legs; i++)
        {
            if (i % 2 == 0)
            {
                // Dividing by the sum makes the right legs total 140 whatever the weights: 0.6,
                // 1.0 and 1.4 give about 28, 46.7 and 65.3. The up legs likewise total 126, so the
                // path ends near (198, 70), inside the disc.
                x += 140f * weights[i] / sumX;
            }
            else
            {
                y -= 126f * weights[i] / sumY;
            }

            points[i + 1] = (x, y);
        }

        return points;
    }

    private static float DistanceToPath((float X, float Y)[] points, float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var (ax, ay) = points[i];
            var (bx, by) = points[i + 1];
            float dx = bx - ax, dy = by - ay;
            float lengthSquared = dx * dx + dy * dy;
            // Projects the point onto the leg and clamps to its ends, which rounds the band's
            // corners and tips. A leg of zero length is treated as a point to avoid dividing by
            // zero.
            float t = lengthSquared > 0f ? Math.Clamp(((x - ax) * dx + (y - ay) * dy) / lengthSquared, 0f, 1f) : 0f;
            float ex = ax + t * dx - x, ey = ay + t * dy - y;
            best = MathF.Min(best, MathF.Sqrt(ex * ex + ey * ey));
        }

        return best;
    }

    /// <summary>Antialiased cover of a shape whose edge lies <paramref name="radius"/> from its core.</summary>
    private static float Coverage(float distance, float radius) => Math.Clamp(radius - distance + 0.5f, 0f, 1f);

    private static float Mix(float a, float b, float amount) => a + (b - a) * amount;

    /// <summary>
    /// Reads red, green and blue from bits 16, 8 and 0 upwards; the top byte is ignored.
    /// </summary>
    private static (float R, float G, float B) Rgb(uint colour) =>
        (((colour >> 16) & 0xFF) / 255f, ((colour >> 8) & 0xFF) / 255f, (colour & 0xFF) / 255f);

    private static void Accumulate(Span<float> sum, (float R, float G, float B, float A) sample)
    {
        sum[0] += sample.R;
        sum[1] += sample.G;
        sum[2] += sample.B;
        sum[3] += sample.A;
    }

    private static void WritePixel(Span<byte> pixel, Span<float> sum, int count)
    {
        float alpha = sum[3] / count;
        for (int c = 0; c < 3; c++)
        {
            // Undoes the premultiplication, so transparent samples do not darken the edge: 8
            // opaque samples of red 0.8 among 16 sum to 6.4, and 6.4 / 16 / 0.5 gives 0.8 again,
            // stored as 204.
            float straight = alpha > 0f ? sum[c] / count / alpha : 0f;
            pixel[c] = (byte)Math.Clamp(MathF.Round(straight * 255f), 0f, 255f);
        }

        pixel[3] = (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f);
    }
}
