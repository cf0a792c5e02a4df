
/*
 * Checks that the image decoder gives the right size and colour for a small PNG and refuses input
 * that is empty, not an image, over a cap or cut short. A refusal must be an ImageDecodeException,
 * mostly matched by a fragment of its message.
 */
namespace Brevalon.Engine.Tests.Rendering;

public class ImageDecoderTests
{
    [Fact]
    public void A_png_decodes_to_its_size_and_colour()
    {
        var tex = ImageDecoder.DecodeTexture(TestImages.Png(3, 2, 200, 40, 10));

        Assert.Equal((3, 2), (tex.Width, tex.Height));
        // Four entries per pixel, so 24 for this image.
        Assert.Equal(3 * 2 * 4, tex.Pixels.Length);
        var c = tex.GetPixel(2, 1);
        Assert.Equal(200 / 255f, c.R, 3);
        Assert.Equal(40 / 255f, c.G, 3);
    }

    /// <summary>
    /// The second row has one side exactly at the limit and the other a single pixel over.
    /// </summary>
    public static TheoryData<byte[], string> Refused => new()
    {
        { TestImages.PngHeaderClaiming(5000, 5000), "at most 1024 pixels a side" },
        { TestImages.PngHeaderClaiming(1024, 1025), "at most 1024 pixels a side" },
        { "not a picture at all"u8.ToArray(), "not an image" },
        { Array.Empty<byte>(), "empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_or_oversized_images_are_refused_from_the_header(byte[] data, string reason)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(data));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_pixel_and_file_caps_apply_as_well()
    {
        var png = TestImages.Png(40, 40, 1, 2, 3);

        // 40 * 40 = 1600 pixels: within the side cap of 64, over the pixel cap of 1000.
        Assert.Contains("at most 1000 are accepted", Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(png, new ImageDecodeLimits(64, 1000, 1 << 20))).Message);
        Assert.Contains($"at most {png.Length - 1} are accepted", Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(png, new ImageDecodeLimits(64, 4096, png.Length - 1))).Message);
        // Caps equal to the image's own figures still let it through, so they are inclusive.
        Assert.Equal(40, ImageDecoder.Decode(png, new ImageDecodeLimits(40, 1600, png.Length)).Width);
    }

    [Fact]
    public void A_header_that_claims_a_size_over_its_data_is_refused_not_trusted()
    {
        // Within the caps, but the data ends after the header: the decoder must fail cleanly.
        Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(TestImages.PngHeaderClaiming(512, 512)));
    }
}
