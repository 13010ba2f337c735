/*
 * Fills the current world with a camera, a light, coloured primitives and a striped sprite, then
 * has DemoInterface lay the interface over them. Shape makes each primitive and returns its
 * object, so that Build can turn it, make it glow or attach a DemoSpinner. The spinners do the
 * turning afterwards, frame by frame; Build itself runs once and keeps no references. Several
 * positions are repeated in DemoInterface, which places its floating label and fountain by the
 * ball and the pillar.
 */
using System.Numerics;
using Fennel.Engine;

namespace Fennel.Desktop.Demo;

/// <summary>
/// A small still life that shows the engine and renderer working before there is a game to run:
/// a ground, every primitive shape in its own colour, a sun, a camera, a sprite, a few things
/// turning slowly, and an interface over it all.
/// </summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        _ = world; // objects made at run time join the current world, which is this one

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 8f, -5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 3.4f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.Background = Color.FromHex("#9CCBEB");

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("#FFF4E0");
        light.Intensity = 0.95f;

        // The ground casts no blob shadow, as it is the surface the other shapes stand on.
        Shape("Ground", PrimitiveShape.Plane, Color.FromHex("#7FBF6A"), new Vector3(0f, 0f, 4f), new Vector3(12f, 1f, 24f), shadow: false);

        // Most shapes rest on the ground at y 0 because their centre is half their height up: this
        // cube is 1.2 high and sits at 0.6. Change a height and its y must change too.
        var cube = Shape("Cube", PrimitiveShape.Cube, Color.FromHex("#E8534A"), new Vector3(-1.4f, 0.6f, 0.4f), new Vector3(1.2f));
        // 30 degrees a second is one full turn in 12 seconds.
        cube.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(0f, 30f, 0f);
        Shape("Crate", PrimitiveShape.Cube, Color.FromHex("#F2A541"), new Vector3(1.5f, 0.5f, 3.6f), Vector3.One).Transform.Rotation = Rotations.Euler(0f, 25f, 0f);
        Shape("Block", PrimitiveShape.Cube, Color.FromHex("#8E6CCF"), new Vector3(0f, 0.35f, 7f), new Vector3(2.2f, 0.7f, 0.9f));

        Shape("Ball", PrimitiveShape.Sphere, Color.FromHex("#F4D35E"), new Vector3(0.1f, 0.7f, 1.9f), new Vector3(1.4f));
        Shape("Marble", PrimitiveShape.Sphere, Color.FromHex("#4FA3E0"), new Vector3(1.5f, 0.45f, 0f), new Vector3(0.9f));
        Shape("Pillar", PrimitiveShape.Cylinder, Color.FromHex("#3FB8A8"), new Vector3(-1.5f, 1f, 5.4f), new Vector3(1f, 2f, 1f));
        Shape("Capsule", PrimitiveShape.Capsule, Color.FromHex("#EF8FB4"), new Vector3(1.3f, 1f, 6f), Vector3.One);
        Shape("Cone", PrimitiveShape.Cone, Color.FromHex("#F07F3C"), new Vector3(-1.2f, 0.75f, 3.1f), new Vector3(1.1f, 1.5f, 1.1f));

        var ring = Shape("Ring", PrimitiveShape.Torus, Color.FromHex("#D9D9E3"), new Vector3(0.1f, 2.2f, 1.9f), new Vector3(1.6f));
        ring.GetComponent<MeshRenderer>()!.Emission = 0.15f;
        // Turns about two axes at once, so the ring tumbles rather than spins flat.
        ring.AddComponent<DemoSpinner>().DegreesPerSecond = new Vector3(40f, 0f, 25f);

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(1.3f, 2.6f, 6f);
        var sprite = label.AddComponent<SpriteRenderer>();
        // Four to one, the same shape as the 48 by 12 banner, so the bands are not stretched.
        sprite.Size = new Vector2(1.2f, 0.3f);
        sprite.Sprite = Stripes();

        DemoInterface.Build();
    }

    /// <summary>
    /// The scale goes on the transform, so anything later parented to the object would be scaled as
    /// well; Figure.Part sizes the mesh instead.
    /// </summary>
    private static SceneObject Shape(string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, bool shadow = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.CastsBlobShadow = shadow;
        return obj;
    }

    /// <summary>A small banner made in code: green and white bands with a dark rim.</summary>
    private static Sprite Stripes()
    {
        const int w = 48, h = 12;
        // Four bytes a pixel in the order red, green, blue, alpha, row after row.
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // The one-pixel rim is tested first and wins over the bands at the edges.
                bool rim = x == 0 || y == 0 || x == w - 1 || y == h - 1;
                // Bands are 6 pixels wide: x 6 to 11 gives 1, which is odd and so white, and x 12
                // to 17 gives 2, green again.
                bool band = (x / 6) % 2 == 0;
                (byte r, byte g, byte b) = rim ? ((byte)40, (byte)40, (byte)48) : band ? ((byte)90, (byte)200, (byte)110) : ((byte)245, (byte)245, (byte)245);
                // For example, x 5 in row 2 starts at byte (2 * 48 + 5) * 4 = 404.
                int i = (y * w + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return new Sprite("Banner", w, h) { Pixels = pixels };
    }
}
