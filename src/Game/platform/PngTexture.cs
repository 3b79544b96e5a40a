using Engine;

namespace VideoJigsaw.Platform;

/// <summary>Pictures received over the network, decoded into textures.</summary>
public static class PngTexture
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    extension(Texture2D)
    {
        /// <summary>
        /// Decodes PNG bytes into an RGBA texture (first row at the top). Anything that is not a
        /// whole PNG picture throws <see cref="InvalidDataException"/> with the reason.
        /// Safe to call off the main thread: it touches nothing but its arguments.
        /// </summary>
        public static Texture2D FromPngBytes(byte[] png, string name = "")
        {
            if (png == null || png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
                throw new InvalidDataException("not a PNG picture");
            StbImageSharp.ImageResult img;
            try { img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
            catch (Exception e) when (!Faults.IsFatal(e)) { throw new InvalidDataException("PNG picture cannot be decoded: " + e.Message, e); }
            if (img == null || img.Width <= 0 || img.Height <= 0 || img.Data == null || img.Data.Length < img.Width * img.Height * 4)
                throw new InvalidDataException("PNG picture cannot be decoded");
            return new Texture2D(img.Width, img.Height, img.Data) { Name = name };
        }
    }
}
