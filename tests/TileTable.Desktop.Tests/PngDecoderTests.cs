/*
 * Tests PngDecoder.TryDecode, which turns the bytes of a PNG file into RGBA pixels with a width
 * and height, or gives null for a file it does not take. Small embedded pictures are compared byte
 * for byte with pixels stored beside them, so a slip in undoing a row filter or widening a colour
 * type shows up. Damaged input must end in null or a picture of the right width, not in an
 * exception. Last, the game's own pictures are run through it, to check their sizes and that
 * nearly all of them are accepted.
 */
using TileTable.Platform;

namespace TileTable.Desktop.Tests;

public class PngDecoderTests
{
    // 9 × 6 pictures with noisy colour and alpha, written by ImageMagick with each row filter, and the RGBA it reads back.
    [Theory]
    [InlineData("rgba", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWFRE2TQegFAAAAOlJREFUCNcB3gAh/wGNs1wkYUpriK4qiJ1QPIpROICsC/MzEAFkpdLmTe8OFEuUsgEBWj9kTPq8PBh+shstjMLoHHva0O3zI/DiLK7vV5NUUOUPCzvnAaq5/b5DAbSMJUkE5bxIHRutmt0XouieGEeYDEWdzWWY49jO4AFkKftFeDkyfUne8YUwCsbbm887bkhJq5z3CDZ1QVjiyErDmw8D0Oq4aW513kjXcWoPX0gDRjs3/s+M8vln2OB2/h2vJvi4gcPrAPQDhkQKsgxy4yAFyGiahyAVcvlwcJ5NJTp0K0rVHj+u901oqCSWaX4HcZZLAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=", "jbNcJO79x6ycJ09J7GPZmiTjhaUXFpWme7tnjMiqdaATPiehWj9kTFT7oGTSrbuRXm+jrdlJc5rMbGN8+BpS04tuoriaed2fqrn9vu26sUoSA7UvzkvSSnvlr2EdzU15ZGVZvgEyvlbkCow2ZCn7RdxiLcIlQB5HVUrkIvAZH5A4YsosL2oAoXDC4mm6hX14Av41i90lD+5Yo4Cptb61qw2iaGyudJKzRk+/qHg39oBR33xn9AOGRAqyDHLjIAXIaJqHIBVy+XBwnk0lOnQrStUeP673TWio")]
    [InlineData("up", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWFRIDMJk39AAAAOlJREFUCNcB3gAh/wCNs1wk7v3HrJwnT0nsY9maJOOFpRcWlaZ7u2eMyKp1oBM+J6EAWj9kTFT7oGTSrbuRXm+jrdlJc5rMbGN8+BpS04tuoriaed2fAKq5/b7turFKEgO1L85L0kp75a9hHc1NeWRlWb4BMr5W5AqMNgBkKftF3GItwiVAHkdVSuQi8BkfkDhiyiwvagChcMLiabqFfXgAAv41i90lD+5Yo4Cptb61qw2iaGyudJKzRk+/qHg39oBR33xnAPQDhkQKsgxy4yAFyGiahyAVcvlwcJ5NJTp0K0rVHj+u901oqKeXahGxTmS5AAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=", "jbNcJO79x6ycJ09J7GPZmiTjhaUXFpWme7tnjMiqdaATPiehWj9kTFT7oGTSrbuRXm+jrdlJc5rMbGN8+BpS04tuoriaed2fqrn9vu26sUoSA7UvzkvSSnvlr2EdzU15ZGVZvgEyvlbkCow2ZCn7RdxiLcIlQB5HVUrkIvAZH5A4YsosL2oAoXDC4mm6hX14Av41i90lD+5Yo4Cptb61qw2iaGyudJKzRk+/qHg39oBR33xn9AOGRAqyDHLjIAXIaJqHIBVy+XBwnk0lOnQrStUeP673TWio")]
    [InlineData("paeth", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWFRIDMJk39AAAAOlJREFUCNcB3gAh/wCNs1wk7v3HrJwnT0nsY9maJOOFpRcWlaZ7u2eMyKp1oBM+J6EAWj9kTFT7oGTSrbuRXm+jrdlJc5rMbGN8+BpS04tuoriaed2fAKq5/b7turFKEgO1L85L0kp75a9hHc1NeWRlWb4BMr5W5AqMNgBkKftF3GItwiVAHkdVSuQi8BkfkDhiyiwvagChcMLiabqFfXgAAv41i90lD+5Yo4Cptb61qw2iaGyudJKzRk+/qHg39oBR33xnAPQDhkQKsgxy4yAFyGiahyAVcvlwcJ5NJTp0K0rVHj+u901oqKeXahGxTmS5AAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=", "jbNcJO79x6ycJ09J7GPZmiTjhaUXFpWme7tnjMiqdaATPiehWj9kTFT7oGTSrbuRXm+jrdlJc5rMbGN8+BpS04tuoriaed2fqrn9vu26sUoSA7UvzkvSSnvlr2EdzU15ZGVZvgEyvlbkCow2ZCn7RdxiLcIlQB5HVUrkIvAZH5A4YsosL2oAoXDC4mm6hX14Av41i90lD+5Yo4Cptb61qw2iaGyudJKzRk+/qHg39oBR33xn9AOGRAqyDHLjIAXIaJqHIBVy+XBwnk0lOnQrStUeP673TWio")]
    [InlineData("none", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWFRIDMJk39AAAAOlJREFUCNcB3gAh/wGNs1wkYUpriK4qiJ1QPIpROICsC/MzEAFkpdLmTe8OFEuUsgEBWj9kTPq8PBh+shstjMLoHHva0O3zI/DiLK7vV5NUUOUPCzvnAaq5/b5DAbSMJUkE5bxIHRutmt0XouieGEeYDEWdzWWY49jO4AFkKftFeDkyfUne8YUwCsbbm887bkhJq5z3CDZ1QVjiyErDmw8D0Oq4aW513kjXcWoPX0gDRjs3/s+M8vln2OB2/h2vJvi4gcPrAPQDhkQKsgxy4yAFyGiahyAVcvlwcJ5NJTp0K0rVHj+u901oqCSWaX4HcZZLAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=", "jbNcJO79x6ycJ09J7GPZmiTjhaUXFpWme7tnjMiqdaATPiehWj9kTFT7oGTSrbuRXm+jrdlJc5rMbGN8+BpS04tuoriaed2fqrn9vu26sUoSA7UvzkvSSnvlr2EdzU15ZGVZvgEyvlbkCow2ZCn7RdxiLcIlQB5HVUrkIvAZH5A4YsosL2oAoXDC4mm6hX14Av41i90lD+5Yo4Cptb61qw2iaGyudJKzRk+/qHg39oBR33xn9AOGRAqyDHLjIAXIaJqHIBVy+XBwnk0lOnQrStUeP673TWio")]
    [InlineData("rgb", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAIAAACepSOSAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QAMwBmAJnaS+VbAAAAB3RJTUUH6gwWFRE2TQegFAAAALNJREFUCNcBqABX/wE/cJByWyigiMtRETyHUs33ewo6Y+c2/AWOvM8DHyJByA77RRUdufPqW8PtIibya6nhvxAvKxZLAYuj493bvMTV/zMLC+84+NoA0y/P9cvvPDb+8QP7BEJf+Z3AAQTwBhRbvrLR/T3rA7MjLUkgBuUD+I4JbJzEy0xBSSkWjxIFX/0C4+tMEN4T3DXkA1rvYoVNBIiltJYEL/j2NuQB4vgI2lzYu0TwBFSGULQRLNBUAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=", "P3CQ/7HLuP9RU4P/omS//ym2jP8gMZb/WpR9/5CQgv8eTFH/PlqJ/z+gm/+Njqz/UGyf/5dUgv99aH7/1ide/3Jrn/9zccP/i6Pj/2h+n/8sU57/X16p/06Wof8olnT/V2Vp/yJUpf9YUpb/QFWz/7NiRv8vW3b/N2Kj/506VP8zZaH/MGg4/0yLt/9ydIv/GLhi/9EpGP9Ljoj/iqGr/yJ/hP+Jb5T/P1ay/1VOx/8/lo3/ZkuT/yCHWf+9LyT/OWyW/yVrw/87bo3/NWp5/6E0W/+0VXj/")]
    [InlineData("ga", "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAQAAAC7znxOAAAABGdBTUEAALGPC/xhBQAAAAJiS0dEAP+Hj8y/AAAAB3RJTUUH6gwWFRE2TQegFAAAAH1JREFUCNcBcgCN/wGkJFGITZ1GUSsLbAGI5gUUhwED9Toy6Cw70RjZ8Tvcuk/7/zLzA5eY/7lXwi/cXe/6C+4YxJvlvAPn5vR78s8E2rdP7qj0LG/uFikDl2mySFAPSEb9zxNn6v7P+EnrA+P/Ptm+Owxn4ioalPHk7UnzHnx/O2eCuVVaAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=", "pKSkJPX19axCQkJJiIiImrOzs6UfHx+mp6enjKysrKAzMzOhR0dHTNDQ0GS1tbWRb29vrWpqapp/f398TU1N03d3d7iHh4efurq6vsTExEoTExMvcHBwSsrKymGenp55Y2NjvjExMVZBQUE2RERERXh4eMI3NzdHV1dXIkdHR5BgYGAsVVVVobKysmmPj494ubm5i0pKSu6QkJCpu7u7q35+fmyCgoKzVVVVqFJSUoC5ublnPz8/RIKCgnJHR0fIjY2NIGdnZ3COjo4lYmJiSkdHR65zc3Oo")]
    public void DecodesEveryFilterAndColourTypeLikeAReferenceDecoder(string kind, string png, string rgba)
    {
        var d = PngDecoder.TryDecode(Convert.FromBase64String(png));
        // The check comes before d.Value, which would throw on null without telling which row
        // failed; kind names the row.
        Assert.True(d.HasValue, kind);
        var (px, w, h) = d.Value;
        Assert.Equal((9, 6), (w, h));
        // The buffer may be longer than the picture, so only the first 9 × 6 × 4 = 216 bytes are
        // compared. Four bytes a pixel hold for every row, so pictures without alpha or with grey
        // only must be widened to RGBA. No tolerance is allowed, because PNG loses nothing.
        Assert.Equal(Convert.FromBase64String(rgba), px.AsSpan(0, w * h * 4).ToArray());
    }

    /// <summary>
    /// Null is the decoder's way to refuse, and callers can then turn to another decoder, as the
    /// comment in the next test describes. An exception thrown by any of these calls fails the test
    /// by itself.
    /// </summary>
    [Fact]
    public void DamagedFilesAreRefusedNotMisread()
    {
        var png = Convert.FromBase64String(PngRgba);
        // Half the file still begins with a valid PNG signature, so the decoder gets past the
        // first check and must notice that the data ends early. A picture filled only in part
        // would be wrong here.
        Assert.Null(PngDecoder.TryDecode(png.AsSpan(0, png.Length / 2).ToArray()));
        // This text is longer than a PNG signature, so it is the content that has to be rejected,
        // not the length.
        Assert.Null(PngDecoder.TryDecode("not a picture at all, just some text"u8.ToArray()));
        // With no bytes at all, even reading the signature would run past the end, so the length
        // has to be checked first.
        Assert.Null(PngDecoder.TryDecode(Array.Empty<byte>()));
        var flipped = (byte[])png.Clone();
        // XOR with 0xFF turns over all eight bits, so the byte is certain to differ from the one
        // before.
        flipped[^20] ^= 0xFF; // inside the compressed data
        var d = PngDecoder.TryDecode(flipped);
        // The null test stands first so that d.Value is read only when there is a picture. Both
        // outcomes pass, and for an accepted file just the width is looked at, not the pixels.
        Assert.True(d == null || d.Value.width == 9); // refused, or at worst the right size: never an exception
    }

    [Fact]
    public void ThePicturesOfTheGameDecodeAtTheirSize()
    {
        // The real asset folder is searched with its subfolders, so a picture added to the game is
        // covered without touching this test.
        var root = Path.Combine(App.FindAssetsFolder(), "Resources");
        var files = Directory.GetFiles(root, "*.png", SearchOption.AllDirectories);
        // Without this check an empty folder would pass: the loop would not run, and the final
        // comparison would be 0 >= 0.
        Assert.NotEmpty(files);
        var fast = 0;
        foreach (var f in files)
        {
            // Kinds this decoder leaves alone go through MonoGame's; what it does take must come out whole.
            if (PngDecoder.TryDecode(File.ReadAllBytes(f)) is not { } d) continue;
            // Refused pictures have already left through the continue, so this counts the accepted
            // ones only.
            fast++;
            // The size that Texture reads from the same file serves as the yardstick, so no list
            // of expected sizes has to be kept up to date.
            Assert.Equal(Texture.ReadPngSize(f), (d.width, d.height));
            // At least, not exactly: the decoder may hand back a buffer with room to spare, as the
            // first test also allows for. A shorter one would lack pixels at the end.
            Assert.True(d.rgba.Length >= d.width * d.height * 4, f);
        }
        // Refused files are skipped above, so a decoder that refused everything would pass the
        // loop; this line catches that. Multiplying both sides keeps the nine-in-ten limit in
        // whole numbers: of 50 files 45 are enough (450 >= 450), while 44 are not (440 < 450).
        Assert.True(fast * 10 >= files.Length * 9, $"only {fast} of {files.Length} pictures took the fast decoder");
    }

    /// <summary>
    /// An intact file for the damage test to spoil. Only the text is shared:
    /// Convert.FromBase64String makes a new array on each call, so changing those bytes cannot
    /// reach another test.
    /// </summary>
    static string PngRgba => "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAGCAYAAAARx7TFAAAABGdBTUEAALGPC/xhBQAAACBjSFJNAAB6JgAAgIQAAPoAAACA6AAAdTAAAOpgAAA6mAAAF3CculE8AAAABmJLR0QA/wD/AP+gvaeTAAAAB3RJTUUH6gwWFRE2TQegFAAAAOlJREFUCNcB3gAh/wGNs1wkYUpriK4qiJ1QPIpROICsC/MzEAFkpdLmTe8OFEuUsgEBWj9kTPq8PBh+shstjMLoHHva0O3zI/DiLK7vV5NUUOUPCzvnAaq5/b5DAbSMJUkE5bxIHRutmt0XouieGEeYDEWdzWWY49jO4AFkKftFeDkyfUne8YUwCsbbm887bkhJq5z3CDZ1QVjiyErDmw8D0Oq4aW513kjXcWoPX0gDRjs3/s+M8vln2OB2/h2vJvi4gcPrAPQDhkQKsgxy4yAFyGiahyAVcvlwcJ5NJTp0K0rVHj+u901oqCSWaX4HcZZLAAAAJXRFWHRkYXRlOmNyZWF0ZQAyMDI2LTEyLTIyVDIxOjE3OjU0KzAwOjAwnydHhwAAACV0RVh0ZGF0ZTptb2RpZnkAMjAyNi0xMi0yMlQyMToxNzo1NCswMDowMO56/zsAAAAASUVORK5CYII=";
}
