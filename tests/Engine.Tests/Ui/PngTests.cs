/*
 * Checks the PNG reader against small picture files and their expected raw pixels, then against
 * damaged copies of one of them. The last test goes through the content loader, where a sprite
 * file names a picture, a rect and a pivot. Failures must say which file is at fault and why.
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
        // The .rgba file holds the bare pixels, 3 × 5 × 4 = 60 bytes, so grey, palette and
        // alpha-less pictures must all come out expanded to RGBA.
        Assert.Equal(File.ReadAllBytes(Fixture(name + ".rgba")), texture.Pixels.ToArray());
    }

    [Theory]
    [InlineData(0, "not a PNG file")]            // signature broken
    [InlineData(24, "8-bit")]                    // bit depth 16
    [InlineData(-1, "damaged image data")]       // compressed image data overwritten
    [InlineData(-2, "runs past the end")]        // file cut short
    public void Read_BadFile_NamesTheFileAndTheProblem(int offset, string problem)
    {
        // A non-negative offset is the byte to overwrite, while -1 and -2 select a kind of damage.
        // Byte 24 is the bit depth: 8 signature bytes, 8 of chunk header, then width and height of
        // 4 each.
        var bytes = File.ReadAllBytes(Fixture("rgba.png"));
        if (offset == -1) bytes.AsSpan(41, 8).Fill(0xFF);
        else if (offset == -2) bytes = bytes[..^20];
        else bytes[offset] = offset == 24 ? (byte)16 : (byte)0;

        var e = Assert.Throws<InvalidDataException>(() => Png.Read(bytes, "Sprites/Bad.png"));

        Assert.StartsWith("Sprites/Bad.png: cannot read this PNG:", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void SpriteFile_WithAPicture_LoadsItsRectAndPivot_OrReportsWhyNot()
    {
        using var content = new TempContent();
        File.Copy(Fixture("rgba.png"), Path.Combine(Directory.CreateDirectory(Path.Combine(content.Root, "Sprites")).FullName, "Sheet.png"));
        content.Write("Sprites/Cell", """{"png": "Sprites/Sheet", "rect": [1, 2, 2, 3], "pivot": [1, 0]}""");
        // Starts at x 2 with width 2 and so needs 4 columns where the picture has 3. The Cell rect
        // above ends exactly at 3 × 5 and is still accepted.
        content.Write("Sprites/TooBig", """{"png": "Sprites/Sheet", "rect": [2, 0, 2, 2]}""");
        content.Write("Sprites/Outside", """{"png": "../Sheet"}""");
        using var world = ContentFixture.NewWorld(content.Root);

        // Qualified with Engine because plain Content would resolve to the Tests.Content namespace
        // here.
        var cell = Engine.Content.Load<Sprite>("Sprites/Cell");

        Assert.Equal((3, 5), (cell.Texture.Width, cell.Texture.Height));
        Assert.Equal(new Rect(1, 2, 2, 3), cell.Rect);
        Assert.Equal(new System.Numerics.Vector2(1, 0), cell.Pivot);
        Assert.Contains("does not fit the 3 × 5 picture", Assert.Throws<ContentException>(() => Engine.Content.Load<Sprite>("Sprites/TooBig")).Message);
        Assert.Contains("'..' segments are not allowed", Assert.Throws<ContentException>(() => Engine.Content.Load<Sprite>("Sprites/Outside")).Message);
    }
}
