/*
 * Names the primitives a MeshRenderer can ask for; Cube is its default.
 */
using System.Numerics;

namespace Fennel.Engine;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Capsule, Cone, Plane, Torus }
