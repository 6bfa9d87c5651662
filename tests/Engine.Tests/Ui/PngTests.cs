/*
 * Checks the PNG reader and writer, and the sprite files that cut a rectangle out of a picture.
 * Reading is compared with stored raw RGBA bytes, four per pixel, and with damaged copies of one
 * fixture; writing is checked by reading back, by exact chunk bytes and by its argument errors.
 * The last test goes through content loading, where a bad sprite file fails when it is loaded.
 */
using BlastArena.Engine.Tests.Content;

namespace BlastArena.Engine.Tests.Ui;

public sealed class PngTests
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Png", name);

    // Each fixture's five rows use the five row filters in turn, so every colour type crosses every filter.
    [Theory]
    [InlineData("rgba")]
    [InlineData("rgb")]
    [InlineData("grey")]
    [InlineData("greyalpha")]
    [InlineData("palette")]
    public void Read_EachColourType_GivesTheExpectedPixels(string name)
    {
        var texture = Png.Read(File.ReadAllBytes(Fixture(name + ".png")), name + ".png");

        Assert.Equal((3, 5), (texture.Width, texture.Height));
        Assert.Equal(File.ReadAllBytes(Fixture(name + ".rgba")), texture.Pixels.ToArray());
    }

    [Theory]
    [InlineData(0, "not a PNG file")]            // signature broken
    [InlineData(24, "8-bit")]                    // bit depth 16
    [InlineData(-1, "damaged image data")]       // compressed image data overwritten
    [InlineData(-2, "runs past the end")]        // file cut short
    public void Read_BadFile_NamesTheFileAndTheProblem(int offset, string problem)
    {
        var bytes = File.ReadAllBytes(Fixture("rgba.png"));
        // Offsets from 0 up name the one byte to change; 24 is the bit depth, after the 8-byte
        // signature, the chunk's length and type (4 + 4) and the width and height (4 + 4). The
        // negative values select whole edits: 41 is 8 bytes past the header chunk's end at 33,
        // where the next chunk's data begins, and cutting 20 bytes removes the 12-byte closing
        // chunk and part of the one before.
        if (offset == -1) bytes.AsSpan(41, 8).Fill(0xFF);
        else if (offset == -2) bytes = bytes[..^20];
        else bytes[offset] = offset == 24 ? (byte)16 : (byte)0;

        var e = Assert.Throws<InvalidDataException>(() => Png.Read(bytes, "Sprites/Bad.png"));

        Assert.StartsWith("Sprites/Bad.png: cannot read this PNG:", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(300, 2)]
    public void Write_ThenRead_GivesThePixelsBack(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Seeded from the size, so each case gets the same noise in every run: 3 × 5 uses seed 98.
        new Random(width * 31 + height).NextBytes(pixels);

        var file = Png.Write(width, height, pixels);
        var texture = Png.Read(file, "written.png");

        Assert.Equal((width, height), (texture.Width, texture.Height));
        Assert.Equal(pixels, texture.Pixels.ToArray());
    }

    [Fact]
    public void Write_ChunkChecksums_AreThoseEveryReaderChecks()
    {
        var file = Png.Write(2, 1, [255, 0, 0, 255, 0, 0, 255, 128]);

        // The header chunk of an RGBA image 2 × 1 in size, closed by the CRC-32 of "IHDR" and its 13 bytes (as zlib computes it).
        Assert.Equal(Convert.FromHexString("0000000D4948445200000002000000010806000000F4227F8A"), file[8..33]);
        // The closing chunk carries no data, so it is 12 bytes: length 0, type and checksum.
        Assert.Equal(Convert.FromHexString("0000000049454E44AE426082"), file[^12..]);
    }

    [Theory]
    [InlineData(0, 1, 0, "each side must be 1..8192")]
    [InlineData(2, 2, 15, "needs 16 bytes of RGBA, not 15")]
    public void Write_WrongSizeOrPixels_SaysWhich(int width, int height, int length, string problem)
    {
        // Each case breaks one rule only: 0 × 1 does need 0 bytes, so just the side length is
        // wrong, and 2 × 2 has valid sides but needs 2 * 2 * 4 = 16 bytes.
        var e = Assert.Throws<ArgumentException>(() => Png.Write(width, height, new byte[length]));

        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void SpriteFile_WithAPicture_LoadsItsRectAndPivot_OrReportsWhyNot()
    {
        using var content = ContentFixture.Temp();
        File.Copy(Fixture("rgba.png"), Path.Combine(Directory.CreateDirectory(Path.Combine(content.Root, "Sprites")).FullName, "Sheet.png"));
        // This cell just fits the 3 × 5 picture, as 1 + 2 = 3 and 2 + 3 = 5. The next one ends at
        // 2 + 2 = 4, one pixel too wide.
        content.Write("Sprites/Cell", """{"png": "Sprites/Sheet", "rect": [1, 2, 2, 3], "pivot": [1, 0]}""");
        content.Write("Sprites/TooBig", """{"png": "Sprites/Sheet", "rect": [2, 0, 2, 2]}""");
        content.Write("Sprites/Outside", """{"png": "../Sheet"}""");
        using var world = ContentFixture.NewWorld(content.Root);

        // Written out from Engine because plain Content means the tests' own namespace here.
        var cell = Engine.Assets.Content.Load<Sprite>("Sprites/Cell");

        Assert.Equal((3, 5), (cell.Texture.Width, cell.Texture.Height));
        Assert.Equal(new Rect(1, 2, 2, 3), cell.Rect);
        Assert.Equal(new System.Numerics.Vector2(1, 0), cell.Pivot);
        Assert.Contains("does not fit the 3 × 5 picture", Assert.Throws<ContentException>(() => Engine.Assets.Content.Load<Sprite>("Sprites/TooBig")).Message);
        Assert.Contains("'..' segments are not allowed", Assert.Throws<ContentException>(() => Engine.Assets.Content.Load<Sprite>("Sprites/Outside")).Message);
    }
}
