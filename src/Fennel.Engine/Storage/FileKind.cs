namespace Fennel.Engine;

/// <summary>What a path names.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, Socket, CharacterDevice, BlockDevice, Other }
