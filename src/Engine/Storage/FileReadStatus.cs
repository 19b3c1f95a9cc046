namespace Forecourt.Engine.Storage;

/// <summary>How reading a whole file by name went.</summary>
public enum FileReadStatus
{
    Read = 0,
    Missing = 1,
    /// <summary>A directory stands where the file should be.</summary>
    Directory = 2,
    /// <summary>Nothing to read: an empty file, or a pipe, device or socket, which are never opened.</summary>
    Empty = 3,
    TooLarge = 4,
    /// <summary>The file is there but this user may not read it.</summary>
    Denied = 5,
    Failed = 6,
}
