/*
 * Checks the host's converters against answers worked out by hand: sound clips to WAV bytes, SVG
 * text to pixels, art text to hashes, engine keys to library key codes, and a font name to a file
 * path. The tests share no state, and most pass a small literal to a static method and compare the
 * result. The font test also needs real files, so it makes a temporary directory and deletes it in
 * a finally block, even when an assertion fails. Bad input appears beside good input, since the
 * converters must answer it with a neutral value or null rather than an exception.
 */
using System.Buffers.Binary;
using Quietbox.Desktop;
using Quietbox.Platform;
using Raylib_cs;
using Xunit;

namespace Quietbox.Tests.Desktop;

/// <summary>What the host turns our data into for the devices: WAV bytes, SVG pixels, key codes, font files.</summary>
public class AssetEncodingTests
{
    [Fact]
    public void WavHeaderDescribesTheClipAndSamplesAreClipped()
    {
        // Eight samples in two channels make four frames. At 16 bits a sample that is 4 bytes a
        // frame, 16 bytes of data and 22050 × 4 = 88200 bytes a second, which the header fields
        // below must repeat.
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 2f, -7f, float.NaN, 0.5f, float.NegativeInfinity }, 22050, channels: 2);
        var b = WavEncoder.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));       // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));   // rate
        Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28))); // bytes per second
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));       // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));      // data bytes
        var samples = new short[8];
        for (var i = 0; i < 8; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(WavEncoder.HeaderSize + 2 * i));
        // The scale is 32767 for both signs, so -1 gives -32767 and not -32768. 2 and -7 clamp to
        // the ends, 0.5 × 32767 = 16383.5 comes out as 16384, and NaN and negative infinity turn
        // into silence instead of being clamped.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, 0 }, samples);
    }

    [Fact]
    public void SvgRasterisesTopRowFirstPremultipliedAtTheRequestedSize()
    {
        // Top half opaque red, bottom half half-transparent white.
        const string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 20\">" +
                           "<rect x=\"0\" y=\"0\" width=\"10\" height=\"10\" fill=\"#ff0000\"/>" +
                           "<rect x=\"0\" y=\"10\" width=\"10\" height=\"10\" fill=\"#ffffff\" fill-opacity=\"0.5\"/></svg>";
        var picture = SvgRasterizer.Parse(svg);
        Assert.NotNull(picture);
        // 16 by 32 keeps the 1:2 shape of the view box, so the art reaches the corners that are
        // sampled below.
        var px = SvgRasterizer.Draw(picture!, 16, 32);
        Assert.Equal(16 * 32 * 4, px.Length);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px[..4]);                   // top-left
        var last = px[^4..];
        // Half of 255 is 127.5, so the range leaves room for rounding either way.
        Assert.InRange(last[3], 126, 129);                                     // bottom-right: alpha ½
        Assert.Equal(last[3], last[0]);                                        // premultiplied white
    }

    [Fact]
    public void BrokenSvgDoesNotThrowOutOfTheParser()
    {
        // The last tag is cut short. A null or a picture would both pass here; just an exception
        // fails.
        var ex = Record.Exception(() => SvgRasterizer.Parse("<svg><g></svg"));
        Assert.Null(ex);
    }

    [Fact]
    public void ContentHashSeparatesArtAndIgnoresTheSpriteObject()
    {
        var a = "<svg viewBox=\"0 0 1 1\"><rect fill=\"#fff\"/></svg>";
        var b = "<svg viewBox=\"0 0 1 1\"><rect fill=\"#ffe\"/></svg>";
        // The concatenation builds a second string object with the same characters, so equal
        // hashes show that content counts and not the reference.
        Assert.Equal(ContentHash.Of(a), ContentHash.Of(string.Concat(a.AsSpan(0, 5), a.AsSpan(5))));
        Assert.NotEqual(ContentHash.Of(a), ContentHash.Of(b));
        Assert.NotEqual(ContentHash.Of("\u0100"), ContentHash.Of("\u0001")); // both bytes of a char count
    }

    [Fact]
    public void EveryKeyMapsToItsOwnKeyCode()
    {
        // Add returns false for a code already taken, so two keys sharing one fail with the second
        // key's name. None is handled apart because it must map to Null, which is forbidden to the
        // other keys.
        var seen = new HashSet<KeyboardKey>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) { Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib(k)); continue; }
            var rk = KeyMap.ToRaylib(k);
            Assert.NotEqual(KeyboardKey.Null, rk);
            Assert.True(seen.Add(rk), $"{k} shares {rk}");
        }
        Assert.Equal(KeyboardKey.Zero, KeyMap.ToRaylib(Key.D0));
        Assert.Equal(KeyboardKey.F12, KeyMap.ToRaylib(Key.F12));
        // A number outside the enum must give Null too, not throw.
        Assert.Equal(KeyboardKey.Null, KeyMap.ToRaylib((Key)999));
    }

    [Fact]
    public void FontLookupTakesOnlyExistingOutlineFontsThenFallsBack()
    {
        var dir = Directory.CreateTempSubdirectory("qb-fonts").FullName;
        try
        {
            // The files hold a single letter and no font data, so the results asserted here rest
            // on the path, the extension and whether the file exists.
            var ttf = Path.Combine(dir, "Face.ttf"); File.WriteAllText(ttf, "x");
            var pcf = Path.Combine(dir, "Face.pcf.gz"); File.WriteAllText(pcf, "x");
            var fallback = Path.Combine(dir, "Fallback.otf"); File.WriteAllText(fallback, "x");
            var missing = Path.Combine(dir, "Missing.ttf");
            // The missing file comes first, so the search has to step over it to reach the usable
            // one.
            string[] fallbacks = { missing, fallback };

            // The delegate plays the font query. Its answer ends in a line break, which must be
            // stripped before the path can match a file.
            Assert.Equal(ttf, FontLocator.Find("p", _ => ttf + "\n", fallbacks));
            Assert.Equal(fallback, FontLocator.Find("p", _ => pcf, fallbacks));         // a bitmap font is no use
            Assert.Equal(fallback, FontLocator.Find("p", _ => missing, fallbacks));
            Assert.Equal(fallback, FontLocator.Find("p", _ => null, fallbacks));
            // A query that throws counts as no answer, just like null.
            Assert.Equal(fallback, FontLocator.Find("p", _ => throw new InvalidOperationException(), fallbacks));
            Assert.Null(FontLocator.Find("p", _ => null, new[] { missing }));
        }
        finally { Directory.Delete(dir, true); }
    }
}
