/*
 * Tests the project's own JPEG and PNG code against SkiaSharp as an independent reader and writer.
 * TestPicture makes the pixels; one side encodes them, the other decodes them, and the results are
 * compared pixel by pixel. PNG is lossless and must match exactly, while JPEG may differ by a
 * small average error. Pixels are held as four bytes in the order red, green, blue, alpha, row by
 * row, so pixel (x, y) starts at (y * width + x) * 4. Input that can't be read must give null, not
 * an exception.
 */
using SkiaSharp;

namespace Springbell.Platform.Tests.Imaging;

public class ImagingTests
{
    /// <summary>Colour bands and a gradient, of a size that isn't a multiple of the 8-pixel block.</summary>
    static PixelImage TestPicture(int w, int h, bool alpha = false)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                // Red runs from 0 at the left edge to 255 at the right: with w = 37, x = 18 gives
                // 18 * 255 / 36 = 127. Dividing by w - 1 and h - 1 means both sides must be at
                // least 2.
                rgba[o] = (byte)(x * 255 / (w - 1));
                rgba[o + 1] = (byte)(y * 255 / (h - 1));
                // Blue jumps at half the width, which gives the encoder a hard edge beside the
                // smooth gradients.
                rgba[o + 2] = (byte)(x < w / 2 ? 0x6B : 0x3C);
                // The alpha varies with x + y, so neighbouring pixels differ and a shifted row or
                // column would show. In the 19 by 11 picture it runs from 0 to 28.
                rgba[o + 3] = alpha ? (byte)((x + y) % 256) : (byte)255;
            }
        return new PixelImage(w, h, rgba);
    }

    [Theory]
    [InlineData(37, 23, 90)]
    [InlineData(64, 64, 60)]
    public void A_jpeg_written_here_decodes_elsewhere_to_nearly_the_same_pixels(int w, int h, int quality)
    {
        var picture = TestPicture(w, h);
        var jpeg = JpegEncoder.Encode(picture, quality);
        // A JPEG stream opens with the start-of-image marker FF D8 and closes with the
        // end-of-image marker FF D9.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpeg[^2..]);

        using var decoded = SKBitmap.Decode(jpeg);
        Assert.NotNull(decoded);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        double error = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = decoded.GetPixel(x, y);
                int o = (y * w + x) * 4;
                error += Math.Abs(c.Red - picture.Rgba[o]) + Math.Abs(c.Green - picture.Rgba[o + 1]) + Math.Abs(c.Blue - picture.Rgba[o + 2]);
            }
        // The sum is divided by the number of colour samples, so the limit is the mean difference
        // per channel on a scale of 255. The lower quality is allowed twice as much.
        Assert.InRange(error / (w * h * 3), 0, quality >= 90 ? 3 : 6);
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888, SKAlphaType.Unpremul)]
    [InlineData(SKColorType.Gray8, SKAlphaType.Opaque)]
    public void PNGs_written_elsewhere_read_back_exactly(SKColorType colorType, SKAlphaType alphaType)
    {
        var picture = TestPicture(19, 11, alpha: colorType == SKColorType.Rgba8888);
        using var bitmap = new SKBitmap(new SKImageInfo(19, 11, colorType, alphaType));
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 19; x++)
            {
                int o = (y * 19 + x) * 4;
                var p = picture.Rgba;
                // The grey picture uses the red value for all three channels, so the colour is
                // already grey when it is stored.
                bitmap.SetPixel(x, y, colorType == SKColorType.Gray8 ? new SKColor(p[o], p[o], p[o]) : new SKColor(p[o], p[o + 1], p[o + 2], p[o + 3]));
            }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        var read = PngDecoder.Decode(data.ToArray());
        Assert.NotNull(read);
        for (int y = 0; y < 11; y++)
            for (int x = 0; x < 19; x++)
            {
                // The expected value is what the bitmap holds, not what TestPicture made, so a
                // conversion while storing the pixel isn't blamed on the decoder. Grey pixels must
                // come back as three equal channels with alpha 255.
                var c = bitmap.GetPixel(x, y);
                int o = (y * 19 + x) * 4;
                Assert.Equal(new[] { c.Red, c.Green, c.Blue, c.Alpha }, read!.Rgba[o..(o + 4)]);
            }
    }

    [Fact]
    public void PNGs_written_here_read_back_exactly_elsewhere()
    {
        var picture = TestPicture(13, 7, alpha: true);
        using var decoded = SKBitmap.Decode(PngEncoder.Encode(picture));
        Assert.Equal((13, 7), (decoded.Width, decoded.Height));
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 13; x++)
            {
                var c = decoded.GetPixel(x, y);
                int o = (y * 13 + x) * 4;
                if (picture.Rgba[o + 3] == 255)
                    Assert.Equal(picture.Rgba[o..(o + 3)], new[] { c.Red, c.Green, c.Blue });
                Assert.Equal(picture.Rgba[o + 3], c.Alpha);
            }
        // Through the project's own encoder and decoder all four bytes must survive, even the
        // colour of a fully transparent pixel: at (0, 0) alpha is 0 but blue is 0x6B.
        Assert.Equal(picture.Rgba, PngDecoder.Decode(PngEncoder.Encode(picture))!.Rgba);
    }

    [Fact]
    public void A_jpeg_written_elsewhere_decodes_here_to_nearly_the_same_pixels()
    {
        var picture = TestPicture(29, 17);
        using var bitmap = new SKBitmap(new SKImageInfo(29, 17, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 17; y++)
            for (int x = 0; x < 29; x++)
            {
                int o = (y * 29 + x) * 4;
                // Leaving out the alpha makes the colour opaque, which suits JPEG, as it has no
                // alpha channel.
                bitmap.SetPixel(x, y, new SKColor(picture.Rgba[o], picture.Rgba[o + 1], picture.Rgba[o + 2]));
            }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        var read = ImageDecoder.Decode(data.ToArray());
        Assert.NotNull(read);
        Assert.Equal((29, 17), (read!.Width, read.Height));
        double error = 0;
        for (int i = 0; i < read.Rgba.Length; i += 4)
        {
            // Three colour bytes count towards the error; the fourth is checked on its own, since
            // the decoder has to fill in 255 for it.
            for (int k = 0; k < 3; k++) error += Math.Abs(read.Rgba[i + k] - picture.Rgba[i + k]);
            Assert.Equal(255, read.Rgba[i + 3]);
        }
        Assert.InRange(error / (29 * 17 * 3), 0, 4);
        Assert.Null(PngDecoder.Decode(data.ToArray()));   // a PNG reader reads PNGs only
    }

    [Fact]
    public void Damaged_or_foreign_files_read_as_nothing()
    {
        using var bitmap = new SKBitmap(8, 8);
        var png = bitmap.Encode(SKEncodedImageFormat.Png, 100).ToArray();
        // Forty bytes cover the 8-byte signature and the 25-byte header chunk and stop inside the
        // next chunk, so the file looks like a PNG but has no complete image data.
        Assert.Null(PngDecoder.Decode(png[..40]));
        Assert.Null(PngDecoder.Decode(JpegEncoder.Encode(TestPicture(8, 8))));
        Assert.Null(PngDecoder.Decode(Array.Empty<byte>()));
        Assert.Null(ImageDecoder.Decode(png[..40]));
        Assert.Null(ImageDecoder.Decode("not a picture"u8.ToArray()));
    }
}
