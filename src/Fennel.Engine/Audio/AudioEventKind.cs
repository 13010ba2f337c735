/*
 * Labels each recorded audio call; settings changes are counted without one.
 */
namespace Fennel.Engine;

public enum AudioEventKind { Play, Stop, Pause, Resume }
