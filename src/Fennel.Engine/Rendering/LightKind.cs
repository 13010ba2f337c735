/*
 * Names the light kinds a Light can take; Directional is its default.
 */
namespace Fennel.Engine;

public enum LightKind { Directional, Point, Ambient }
