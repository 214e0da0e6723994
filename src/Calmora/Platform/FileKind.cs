namespace Calmora.Platform;

/// <summary>What a path names, as far as reading and replacing it goes.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    SymbolicLink,
    SymbolicLinkLoop,
    Unknown,
}
