/*
 * Selects the WorldShape fields that apply and the ShapeQueries test used.
 */
namespace Fennel.Engine;

internal enum ShapeKind : byte { Box, Capsule }
