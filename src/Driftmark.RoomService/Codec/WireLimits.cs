namespace Driftmark.RoomService.Codec;

/// <summary>The sizes the codec accepts; anything larger is malformed.</summary>
public static class WireLimits
{
    public const int MaxStringBytes = 256;
    public const int MaxByteArray = 64;
    public const int MaxProperties = 16;
    public const int MaxPropertyKeyBytes = 32;
    public const int MaxValues = 24;
    public const int MaxNickNameChars = Driftmark.Platform.Rooms.RoomText.MaxNickNameChars;
    public const int MaxTemplateNameChars = 64;
    public const int MaxMethodNameChars = 48;

    /// <summary>A stream message must fit one unfragmented datagram, with room for the relay's sender byte.</summary>
    public const int MaxStreamBytes = 512;

    /// <summary>A batch of stream messages fits one datagram of the transport (which takes 1020 unfragmented).</summary>
    public const int MaxBatchBytes = 1000;
}
