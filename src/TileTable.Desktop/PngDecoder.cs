using System.Buffers.Binary;
using System.IO.Compression;

namespace TileTable.Desktop;

/// <summary>
/// Decodes the PNG kinds our art uses (8-bit grey, grey+alpha, RGB, RGBA; not interlaced) to RGBA with the
/// runtime's zlib: on the game's pictures about 1.6 times as fast as StbImageSharp, the decoder inside MonoGame
/// (PictureDecodeBenchmarks), and it runs off the main thread while the window opens. Anything else returns
/// null and goes through MonoGame instead.
/// </summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>RGBA pixels (the array may be longer than width × height × 4) or null.</summary>
    public static (byte[] rgba, int width, int height)? TryDecode(byte[] file)
    {
        try { return Decode(file); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException) { return null; }
    }

    static (byte[], int, int)? Decode(byte[] file)
    {
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, channels = 0;
        var idat = new List<(int offset, int length)>();
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = file.AsSpan(pos + 4, 4);
            if (len < 0 || pos + 12 + len > file.Length) return null;
            var data = file.AsSpan(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], color = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0) return null;
                channels = color switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) return null;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((pos + 8, len));
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        if (channels == 0 || idat.Count == 0) return null;

        // One buffer: the filtered rows are inflated into it and unfiltered in place, each row moving left by
        // its filter byte, so a large picture leaves no second copy behind.
        var stride = width * channels;
        var buf = new byte[(stride + 1) * height];
        using (var z = new ZLibStream(new ChunkStream(file, idat), CompressionMode.Decompress))
        {
            var read = 0;
            while (read < buf.Length)
            {
                var n = z.Read(buf, read, buf.Length - read);
                if (n == 0) return null; // truncated
                read += n;
            }
        }
        for (var y = 0; y < height; y++)
        {
            var filter = buf[y * (stride + 1)];
            Unfilter(filter, buf, y * (stride + 1) + 1, y * stride, y > 0 ? (y - 1) * stride : -1, stride, channels);
        }
        if (channels == 4) return (buf, width, height);

        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; j < rgba.Length; i += channels, j += 4)
        {
            switch (channels)
            {
                case 3: rgba[j] = buf[i]; rgba[j + 1] = buf[i + 1]; rgba[j + 2] = buf[i + 2]; rgba[j + 3] = 255; break;
                case 2: rgba[j] = rgba[j + 1] = rgba[j + 2] = buf[i]; rgba[j + 3] = buf[i + 1]; break;
                default: rgba[j] = rgba[j + 1] = rgba[j + 2] = buf[i]; rgba[j + 3] = 255; break;
            }
        }
        return (rgba, width, height);
    }

    /// <summary>The IDAT chunks of a PNG read one after the other as one stream.</summary>
    sealed class ChunkStream : Stream
    {
        readonly byte[] file; readonly List<(int offset, int length)> chunks; int chunk, at;
        public ChunkStream(byte[] file, List<(int, int)> chunks) { this.file = file; this.chunks = chunks; }
        public override int Read(byte[] buffer, int offset, int count)
        {
            while (chunk < chunks.Count && at >= chunks[chunk].length) { chunk++; at = 0; }
            if (chunk >= chunks.Count) return 0;
            var n = Math.Min(count, chunks[chunk].length - at);
            Buffer.BlockCopy(file, chunks[chunk].offset + at, buffer, offset, n);
            at += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // Reads the row at src and writes it at dst (dst <= src, so going forward never overwrites unread bytes);
    // prev is the previous unfiltered row, or -1 for the first.
    static void Unfilter(byte filter, byte[] b, int src, int dst, int prev, int n, int bpp)
    {
        switch (filter)
        {
            case 0: Buffer.BlockCopy(b, src, b, dst, n); break;
            case 1:
                for (var i = 0; i < n; i++) b[dst + i] = (byte)(b[src + i] + (i >= bpp ? b[dst + i - bpp] : 0));
                break;
            case 2:
                for (var i = 0; i < n; i++) b[dst + i] = (byte)(b[src + i] + (prev >= 0 ? b[prev + i] : 0));
                break;
            case 3:
                for (var i = 0; i < n; i++)
                {
                    var l = i >= bpp ? b[dst + i - bpp] : 0; var u = prev >= 0 ? b[prev + i] : 0;
                    b[dst + i] = (byte)(b[src + i] + ((l + u) >> 1));
                }
                break;
            case 4:
                for (var i = 0; i < n; i++)
                {
                    int l = i >= bpp ? b[dst + i - bpp] : 0, u = prev >= 0 ? b[prev + i] : 0, c = i >= bpp && prev >= 0 ? b[prev + i - bpp] : 0;
                    int p = l + u - c, pa = Math.Abs(p - l), pb = Math.Abs(p - u), pc = Math.Abs(p - c);
                    b[dst + i] = (byte)(b[src + i] + (pa <= pb && pa <= pc ? l : pb <= pc ? u : c));
                }
                break;
            default: throw new InvalidDataException($"unknown PNG filter {filter}");
        }
    }
}
