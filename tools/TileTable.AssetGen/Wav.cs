/*
 * Builds a whole WAV file in memory: a 44-byte header whose size fields come from the sample
 * count, then two bytes per sample.
 */
namespace TileTable.AssetGen;

/// <summary>PCM 16-bit mono WAV writer.</summary>
public static class Wav
{
    public static byte[] Encode(float[] s, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataLen = s.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + dataLen); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(dataLen);
        foreach (var v in s)
        {
            // Clamping keeps the cast below within a short: 1.5 is stored as 32767 and -1.5 as
            // -32767.
            float c = Math.Clamp(v, -1f, 1f);
            w.Write((short)Math.Round(c * 32767));
        }
        w.Flush();
        return ms.ToArray();
    }
}
