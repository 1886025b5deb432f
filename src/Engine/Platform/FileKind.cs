namespace Tugtown.Engine;

/// <summary>What a path names, as <see cref="FileProbe"/> finds it without opening it.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a folder on the way is missing).</summary>
    Missing,

    /// <summary>A regular file: the only kind the game reads its data from.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A named pipe (FIFO): opening it for reading waits for a writer.</summary>
    Pipe,

    /// <summary>A socket.</summary>
    Socket,

    /// <summary>A character device such as /dev/zero, which never ends.</summary>
    CharacterDevice,

    /// <summary>A block device.</summary>
    BlockDevice,

    /// <summary>Something else, or a path whose kind could not be learnt (no permission to look).</summary>
    Other,

    /// <summary>A link that leads back round to itself (or through too many links).</summary>
    LinkLoop,
}
