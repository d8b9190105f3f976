using System.Runtime.CompilerServices;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Rendering;

/// <summary>
/// A 64-bit digest of everything a frame draws: every field of every command (pictures by identity and version),
/// the clear colour and the target size. Two frames with the same digest draw the same pixels, so the second need
/// not be drawn at all.
/// </summary>
internal static class FrameFingerprint
{
    public static ulong Of(DrawList list, int width, int height)
    {
        var h = new Hasher();
        h.Add((ulong)(uint)width << 32 | (uint)height);
        h.Add(Pack(list.ClearColor));
        h.Add((ulong)list.Count);
        foreach (ref readonly var c in list.AsSpan())
        {
            h.Add((ulong)c.Op);
            h.Add(c.Position.X, c.Position.Y);
            h.Add(c.Size.X, c.Size.Y);
            h.Add(c.Rotation, c.CornerRadius);
            h.Add(Pack(c.Color));
            switch (c.Op)
            {
                case DrawOp.Image:
                    h.Add(c.Picture is null ? 0UL : (ulong)(uint)RuntimeHelpers.GetHashCode(c.Picture) << 32 | (uint)c.Picture.Version);
                    h.Add(c.Source.X, c.Source.Y);
                    h.Add(c.Source.Width, c.Source.Height);
                    break;
                case DrawOp.Text:
                    h.Add(c.Text is null ? 0UL : (ulong)(uint)string.GetHashCode(c.Text, StringComparison.Ordinal) << 32 | (uint)c.Text.Length);
                    h.Add(c.FontSize, c.Bold ? 1f : 0f);
                    break;
                case DrawOp.Shadow:
                    h.Add(c.Spread, 0);
                    break;
                case DrawOp.PushClip:
                    h.Add(c.Clip.X, c.Clip.Y);
                    h.Add(c.Clip.Width, c.Clip.Height);
                    break;
            }
        }
        return h.Value;
    }

    private static ulong Pack(Color c) => (ulong)c.R << 24 | (ulong)c.G << 16 | (ulong)c.B << 8 | c.A;

    /// <summary>FNV-1a over 64-bit words, with a final mix.</summary>
    private struct Hasher
    {
        private ulong _h;
        public Hasher() => _h = 14695981039346656037UL;

        public void Add(ulong v)
        {
            _h ^= v;
            _h *= 1099511628211UL;
            _h ^= _h >> 29;
        }

        public void Add(float a, float b) =>
            Add((ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b));

        public readonly ulong Value => _h ^ (_h >> 31);
    }
}
