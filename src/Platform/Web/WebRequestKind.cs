namespace SirenCity.Platform;

/// <summary>What a <see cref="WebRequest"/> is for, which decides how a failure to decode an image is reported.</summary>
public enum WebRequestKind
{
    /// <summary>Text or bytes. An answer that is a PNG, JPEG or GIF is still decoded (into <see cref="WebRequest.Texture"/>), but a bad image is not an error.</summary>
    Data,

    /// <summary>An image: the answer is decoded off the frame loop, and an answer that is not a decodable image sets <see cref="WebRequest.Error"/>.</summary>
    Image,
}
