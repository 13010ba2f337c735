/*
 * Checks how a scene is turned into draw lists: which meshes, figures, shadows, sprites and lights
 * `SceneCollector` reports for a camera, in what order and with what matrix. The constructor
 * places a camera, a test adds objects through `Mesh` and `Figure` or by hand, calls `Collect`,
 * then reads the collector's lists. Device settings and `DrawsCards` must be set before `Collect`,
 * and a test that relies on an animator's verdict ticks the world first. Figure bounds, the shadow
 * texture and the sprite size check are tested by calling their helpers directly, without a scene.
 */
using System.Numerics;
using Fennel.Desktop.Rendering;
using Fennel.Engine;

namespace Fennel.Desktop.Tests;

/// <summary>
/// xUnit builds a new instance for every test and every theory case, so a quality level or an
/// object left in one world cannot reach the next test.
/// </summary>
public class SceneCollectorTests
{
    /// <summary>
    /// Objects are never handed this world, yet `Collect` finds them in it. As a field initialiser
    /// it runs before the constructor body creates the first `SceneObject`; keep that order.
    /// </summary>
    private readonly World _world = new();
    private readonly Camera _camera;
    private readonly SceneCollector _collector = new();

    /// <summary>
    /// The camera stands at (0, 5, -10) and looks down at the origin, about 11.2 units away.
    /// Positions in the tests are picked against this view, so moving it changes which objects are
    /// seen and how they sort.
    /// </summary>
    public SceneCollectorTests()
    {
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(Vector3.Zero);
        _camera = cam.AddComponent<Camera>();
    }

    /// <summary>
    /// Parenting comes before the position, so `position` is an offset from the parent whatever
    /// `SetParent` did to the local position. Tests pass a distinct colour where they need to
    /// recognise a mesh in the lists, since a draw is identified here by its colour.
    /// </summary>
    private static MeshRenderer Mesh(string name, Vector3 position, Color color, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        var mesh = obj.AddComponent<MeshRenderer>();
        mesh.Color = color;
        return mesh;
    }

    [Fact]
    public void DrawsOnlyEnabledRenderersOnActiveObjects()
    {
        var shown = Mesh("shown", Vector3.Zero, Color.Red);
        Mesh("child of shown", Vector3.One, Color.Green, shown.Transform);
        var hiddenParent = Mesh("hidden parent", Vector3.Zero, Color.Blue);
        Mesh("child of hidden", Vector3.Zero, Color.Blue, hiddenParent.Transform);
        hiddenParent.SceneObject.SetActive(false);
        Mesh("disabled", Vector3.Zero, Color.Blue).Enabled = false;
        // `Destroy` is followed by a tick before collecting, which gives the removal a frame to
        // take effect; the figure test, which has no tick, uses `DestroyImmediate` instead.
        SceneObject.Destroy(Mesh("destroyed", Vector3.Zero, Color.Blue).SceneObject);
        _world.Tick(1 / 60f);

        _collector.Collect(_world, _camera);

        // The order counts too: red is about 11.2 units from the camera and its green child at (1,
        // 1, 1) about 11.7, so red comes first.
        Assert.Equal(new[] { Color.Red, Color.Green }, _collector.Opaque.Select(d => d.Color));
    }

    /// <summary>
    /// Uneven offset and size, plus a turned and scaled parent, make a wrong order of steps
    /// visible. Corner (0.5, 0.5, 0.5) becomes (1, 1, 1.5) by size and offset, (1, 2, 1.5) in the
    /// parent's space and (2, 4, 3) after its scale, before the parent turns and moves it.
    /// </summary>
    [Fact]
    public void ModelPlacesTheUnitPrimitiveByOffsetSizeAndHierarchy()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(3, 0, 2);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var mesh = Mesh("part", new Vector3(0, 1, 0), Color.White, parent.Transform);
        mesh.Offset = new Vector3(0.5f, 0, 0);
        mesh.Size = new Vector3(1, 2, 3);

        _collector.Collect(_world, _camera);

        var model = Assert.Single(_collector.Opaque).Model;
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f) })
        {
            var expected = mesh.Transform.TransformPoint(mesh.Offset + mesh.Size * corner);
            var actual = Vector3.Transform(corner, model);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{corner}: {actual} instead of {expected}");
        }
    }

    [Fact]
    public void ATurnedMeshDrawnByItsParentLandsWhereATurnedChildWould()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 3);
        parent.Transform.Rotation = Rotations.Euler(0, 30, 0);
        // The uneven scale skews anything turned beneath it, so the two draws agree only if the
        // renderer's own rotation is applied before the parent's scale, as a child's would be.
        parent.Transform.LocalScale = new Vector3(2, 1, 2);
        var turn = Rotations.Euler(90, 35, 0);
        var child = Mesh("child", new Vector3(0.4f, 0.2f, 0), Color.Red, parent.Transform);
        child.Transform.LocalRotation = turn;
        child.Size = new Vector3(0.2f, 0.1f, 0.3f);
        var drawn = parent.AddComponent<MeshRenderer>();
        drawn.Color = Color.Green;
        drawn.Offset = new Vector3(0.4f, 0.2f, 0);
        drawn.Rotation = turn;
        drawn.Size = child.Size;

        _collector.Collect(_world, _camera);

        // Both draws share one centre, so their order says nothing; colour tells them apart.
        var byChild = _collector.Opaque.Single(d => d.Color == Color.Red).Model;
        var byParent = _collector.Opaque.Single(d => d.Color == Color.Green).Model;
        foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f) })
            Assert.True(Vector3.Distance(Vector3.Transform(corner, byChild), Vector3.Transform(corner, byParent)) < 1e-4f, $"{corner}");
    }

    /// <summary>
    /// Body and head sizes are those of the bounds test below. The 20-degree turn keeps the figure
    /// off the world axes, so a matrix that drops the rotation does not pass unnoticed.
    /// </summary>
    private static FigureRenderer Figure(string name, Vector3 position, Color body)
    {
        var figure = new SceneObject(name).AddComponent<FigureRenderer>();
        figure.Transform.Position = position;
        figure.Transform.Rotation = Rotations.Euler(0, 20, 0);
        figure.BodyColor = body;
        figure.HeadColor = Color.White;
        figure.BodyCenter = new Vector3(0, 0.86f, 0);
        figure.BodySize = new Vector3(0.74f, 0.64f, 0.46f);
        figure.HeadCenter = new Vector3(0, 1.72f, 0);
        figure.HeadSize = new Vector3(0.5f);
        return figure;
    }

    [Fact]
    public void AFigureIsDrawnAsItsBodyAndHeadMeshesWouldBe()
    {
        var figure = Figure("figure", new Vector3(1, 0, 3), Color.Red);
        figure.Transform.LocalScale = new Vector3(1.3f);
        _collector.Collect(_world, _camera);
        // `DrawsCards` is left unset here, so the figure arrives as two opaque draws. `ToList`
        // takes them now: a lazy query would be run only at the comparison, after the second
        // `Collect`. Sorting by shape pairs capsule with capsule and sphere with sphere, whatever
        // order the collector chose.
        var asFigure = _collector.Opaque.Select(d => (d.Shape, d.Model, d.Color, d.Detail)).OrderBy(d => d.Shape).ToList();
        Assert.Empty(_collector.Figures);

        // The same body and head built from meshes.
        var twin = new SceneObject("twin");
        twin.Transform.Position = figure.Transform.Position;
        twin.Transform.Rotation = figure.Transform.Rotation;
        twin.Transform.LocalScale = figure.Transform.LocalScale;
        // Removed at once, after its transform has been copied, because no tick follows; left in
        // place, it would add its own two draws to the twin's. Its sizes and centres are still
        // read in the loop below.
        SceneObject.DestroyImmediate(figure.SceneObject);
        foreach (var (shape, color, size, middle) in new[] { (PrimitiveShape.Capsule, Color.Red, figure.BodySize, figure.BodyCenter), (PrimitiveShape.Sphere, Color.White, figure.HeadSize, figure.HeadCenter) })
        {
            var mesh = twin.AddComponent<MeshRenderer>();
            mesh.Shape = shape;
            mesh.Color = color;
            mesh.Size = size;
            mesh.Offset = middle;
        }
        _collector.Collect(_world, _camera);
        var asMeshes = _collector.Opaque.Select(d => (d.Shape, d.Model, d.Color, d.Detail)).OrderBy(d => d.Shape).ToList();

        Assert.Equal(2, asMeshes.Count);
        // Tuples compare without tolerance, so both paths must compute exactly the same matrices,
        // not merely close ones.
        Assert.Equal(asMeshes, asFigure);
    }

    [Fact]
    public void FiguresGoOutAsCardsNearestFirstWhenTheRendererDrawsThem()
    {
        _collector.DrawsCards = true;
        // The far figure is created first, so creation order would give green before red.
        // Distances are about 18.7 for it and 9.4 for the near one.
        var far = Figure("far", new Vector3(1, 0, 8), Color.Green);
        far.Transform.LocalScale = new Vector3(1.3f);
        Figure("near", new Vector3(0, 0, -2), Color.Red);
        Figure("behind", new Vector3(0, 0, -30), Color.Blue);
        Mesh("mesh", Vector3.Zero, Color.Gray);

        _collector.Collect(_world, _camera);

        Assert.Equal(new[] { Color.Gray }, _collector.Opaque.Select(d => d.Color));
        Assert.Equal(new[] { Color.Red, Color.Green }, _collector.Figures.Select(f => f.Body));
        var card = _collector.Figures[1];
        // The 1.3 scale travels in the card's matrix, while the shape keeps the figure's own
        // measures.
        Assert.Equal(far.Transform.LocalToWorld, card.Model);
        Assert.Equal(Color.White, card.Head);
        Assert.Equal(FigureShape.Of(far), card.Shape);
    }

    [Fact]
    public void AFigureCardCoversTheBodyFromItsFeetToTheTopOfItsHead()
    {
        var shape = new FigureShape(new Vector3(0, 0.86f, 0), new Vector3(0.74f, 0.64f, 0.46f), new Vector3(0, 1.72f, 0), new Vector3(0.5f));
        var (centre, half) = shape.Bounds();
        // The capsule reaches 0.64 up and down from its middle; the head 0.25 over its own.
        Assert.Equal(0.22f, centre.Y - half.Y, 1e-5f);
        Assert.Equal(1.97f, centre.Y + half.Y, 1e-5f);
        // Each axis takes the wider part: in x the body, 0.74 / 2 = 0.37 against the head's 0.25;
        // in z the head, 0.5 / 2 = 0.25 against the body's 0.23.
        Assert.Equal(0.37f, half.X, 1e-5f);
        Assert.Equal(0.25f, half.Z, 1e-5f);
        Assert.Equal(0f, centre.X, 1e-5f);
    }

    /// <summary>
    /// Blending needs what lies behind to be drawn first, hence the reverse of the opaque order.
    /// The meshes are created near, far, middle, so neither creation order nor its reverse passes.
    /// </summary>
    [Fact]
    public void SeeThroughMeshesComeFarthestFirstAfterTheOpaqueOnes()
    {
        Mesh("near", new Vector3(0, 0, -4), Color.Red.WithAlpha(0.5f));
        Mesh("far", new Vector3(0, 0, 6), Color.Green.WithAlpha(0.5f));
        Mesh("middle", new Vector3(0, 0, 1), Color.Blue.WithAlpha(0.5f));
        Mesh("solid", Vector3.Zero, Color.White);

        _collector.Collect(_world, _camera);

        Assert.Equal(new[] { Color.White }, _collector.Opaque.Select(d => d.Color));
        Assert.Equal(new[] { Color.Green.WithAlpha(0.5f), Color.Blue.WithAlpha(0.5f), Color.Red.WithAlpha(0.5f) },
            _collector.Transparent.Select(d => d.Color));
    }

    [Fact]
    public void LeavesOutWhatTheCameraCannotSeeAndSortsTheRestNearestFirst()
    {
        Mesh("behind", new Vector3(0, 5, -20), Color.Blue);
        Mesh("far off to the side", new Vector3(60, 0, 0), Color.Blue);
        Mesh("beyond the far plane", new Vector3(0, 0, 2000), Color.Blue);
        Mesh("far", new Vector3(0, 0, 8), Color.Green);
        Mesh("near", new Vector3(0, 1, -6), Color.Red);
        // Centre just outside the view, but big enough to reach into it.
        Mesh("edge", new Vector3(9, 0, 0), Color.Yellow).SceneObject.Transform.LocalScale = new Vector3(7);
        // A rod 100 units long across the view, centred far to the side: its length comes from
        // its own size turned by its rotation and then stretched by its parent.
        var stretch = new SceneObject("stretch");
        stretch.Transform.Position = new Vector3(45, 0, 0);
        stretch.Transform.LocalScale = new Vector3(10, 1, 1);
        var rod = Mesh("rod", Vector3.Zero, Color.Gray, stretch.Transform);
        rod.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        // Turned, the 10-unit length lies along x and the parent stretches it to 100, from x = -5
        // to 95. Stretching before turning would leave it spanning only 40 to 50.
        rod.Size = new Vector3(1, 1, 10);

        _collector.Collect(_world, _camera);

        var drawn = _collector.Opaque.Select(d => d.Color).ToList();
        Assert.Contains(Color.Gray, drawn);
        // The rod is only required to be present; its place among the others is left open.
        Assert.Equal(new[] { Color.Red, Color.Yellow, Color.Green }, drawn.Where(c => c != Color.Gray));
    }

    [Fact]
    public void AModelItsAnimatorFoundOutOfViewIsLeftOutWholeForTheMainCameraOnly()
    {
        Animator Runner(string name, Vector3 at)
        {
            var root = new SceneObject(name);
            root.Transform.Position = at;
            var animator = Fennel.Game.Content.Animation.GameAnimation.AddTo(root);
            animator.Culling = AnimatorCulling.CullWhenOffscreen;
            Mesh(name + " body", new Vector3(0, 1, 0), Color.Blue, root.Transform);
            return animator;
        }
        var behind = Runner("behind", new Vector3(0, 0, -30));
        var ahead = Runner("ahead", new Vector3(0, 0, 2));
        // `Culled` is read only after a tick, in which the animators reach their verdict.
        _world.Tick(1 / 60f);
        Assert.True(behind.Culled);
        Assert.False(ahead.Culled);

        _collector.Collect(_world, _camera);
        Assert.Single(_collector.Opaque);

        // Another camera turned round sees the one behind: for it the animators' word does not count.
        var back = new SceneObject("back");
        back.Transform.Position = new Vector3(0, 5, 10);
        back.Transform.LookAt(new Vector3(0, 0, -30));
        var other = back.AddComponent<Camera>();
        // No tick has run since, so the runner behind is still marked `Culled`. Getting two draws
        // shows that the mark is ignored for this untagged camera.
        _collector.Collect(_world, other);
        Assert.Equal(2, _collector.Opaque.Count);
    }

    /// <summary>
    /// One scale stands for each level, so the exact thresholds between them are not pinned.
    /// `Assert.Single` also requires the 0.05 mesh to be drawn rather than dropped for being tiny.
    /// </summary>
    [Theory]
    [InlineData(3f, MeshDetail.Fine)]
    [InlineData(0.5f, MeshDetail.Medium)]
    [InlineData(0.05f, MeshDetail.Low)]
    public void SmallerOnScreenMeansFewerVertices(float scale, MeshDetail expected)
    {
        // About 10 units from the camera on a 960-pixel-high screen.
        Mesh("thing", Vector3.Zero, Color.White).SceneObject.Transform.LocalScale = new Vector3(scale);
        _collector.Collect(_world, _camera);
        Assert.Equal(expected, Assert.Single(_collector.Opaque).Detail);
    }

    /// <summary>
    /// The same scales as above, one step down: Fine becomes Medium and Medium becomes Low, while
    /// Low has nothing beneath it and stays.
    /// </summary>
    [Theory]
    [InlineData(3f, MeshDetail.Medium)]
    [InlineData(0.5f, MeshDetail.Low)]
    [InlineData(0.05f, MeshDetail.Low)]
    public void ALowerQualityDrawsEveryShapeOneDetailCoarser(float scale, MeshDetail expected)
    {
        _world.Device.QualityLevel = 1; // what the game sets on a machine with little memory
        Mesh("thing", Vector3.Zero, Color.White).SceneObject.Transform.LocalScale = new Vector3(scale);
        _collector.Collect(_world, _camera);
        Assert.Equal(expected, Assert.Single(_collector.Opaque).Detail);
    }

    [Fact]
    public void HardShadowsAreSharpDiscsThatDoNotFadeWithHeight()
    {
        var low = Mesh("low", new Vector3(2, 0.5f, 3), Color.Red);
        var high = Mesh("high", new Vector3(-2, 4f, 3), Color.Red);
        low.CastsBlobShadow = high.CastsBlobShadow = true;
        _world.Device.Shadows = ShadowQuality.HardOnly;
        _collector.Collect(_world, _camera);
        Assert.True(_collector.HardShadows);
        Assert.All(_collector.Shadows, s => Assert.Equal(SceneCollector.ShadowAlpha, s.Alpha, 1e-6f));

        // The disc: opaque inside, nothing outside, an edge a pixel wide (the soft one fades over most of its radius).
        const int size = 64;
        // Reads the alpha byte of pixel `x` in the middle row, at four bytes a pixel: x = 52 gives
        // (32 * 64 + 52) * 4 + 3 = 8403.
        byte At(byte[] rgba, int x) => rgba[((size / 2) * size + x) * 4 + 3];
        var hard = BlobShadowTexture.Pixels(size, hard: true);
        var soft = BlobShadowTexture.Pixels(size);
        int Partial(byte[] rgba) => Enumerable.Range(0, size).Count(x => At(rgba, x) is > 0 and < 255);
        Assert.Equal(255, At(hard, size / 2 + 20));
        Assert.Equal(0, At(hard, size - 2));
        // The row crosses the disc's edge twice, so the count covers both sides together.
        Assert.InRange(Partial(hard), 1, 4);
        Assert.True(Partial(soft) > 20);
    }

    [Fact]
    public void BlobShadowsLieOnTheGroundUnderTheirCasterAndFadeWithHeight()
    {
        var low = Mesh("low", new Vector3(2, 0.5f, 3), Color.Red);
        var high = Mesh("high", new Vector3(-2, 4f, 3), Color.Red);
        var sunk = Mesh("sunk", new Vector3(0, -3f, 0), Color.Red);
        Mesh("no shadow", new Vector3(0, 1, 0), Color.Red);
        low.CastsBlobShadow = high.CastsBlobShadow = sunk.CastsBlobShadow = true;

        _collector.Collect(_world, _camera);

        // Four meshes give two shadows: the one centred below the ground casts none although it
        // asks to, and the last never asked.
        Assert.Equal(2, _collector.Shadows.Count);
        var lowShadow = _collector.Shadows[0];
        var center = Vector3.Transform(Vector3.Zero, lowShadow.Model);
        Assert.Equal(new Vector3(2, SceneCollector.ShadowLift, 3), center);
        // Flat on the ground: the square's corners stay at the shadow's height.
        Assert.Equal(SceneCollector.ShadowLift, Vector3.Transform(new Vector3(0.5f, 0, 0.5f), lowShadow.Model).Y, 1e-6f);
        // Half a unit up, the shadow still has full strength; at 4 units it must be weaker.
        Assert.Equal(SceneCollector.ShadowAlpha, lowShadow.Alpha, 1e-6f);
        Assert.True(_collector.Shadows[1].Alpha < lowShadow.Alpha);

        _world.Device.Shadows = ShadowQuality.Disable;
        // Collecting again must also drop the two shadows gathered before.
        _collector.Collect(_world, _camera);
        Assert.Empty(_collector.Shadows);
    }

    [Fact]
    public void CameraFacingSpriteGrowsFromItsPivotAcrossTheView()
    {
        var obj = new SceneObject("bar");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Size = new Vector2(2, 0.5f);
        // Pivot x = 0 puts the left edge on the object and the whole width of 2 to its right; y =
        // 0.5 centres the height on it.
        sprite.Pivot = new Vector2(0, 0.5f);

        _collector.Collect(_world, _camera);

        var model = Assert.Single(_collector.Sprites).Model;
        var left = Vector3.Transform(new Vector3(-0.5f, 0, 0), model);
        var right = Vector3.Transform(new Vector3(0.5f, 0, 0), model);
        Assert.True(Vector3.Distance(obj.Transform.Position, left) < 1e-4f, $"left edge at {left}");
        Assert.Equal(2f, Vector3.Distance(left, right), 1e-4f);
        // The width runs along the camera's right, so it reads left to right on screen.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(right - left), _camera.Transform.Right), 1e-4f);
    }

    [Fact]
    public void LightsBecomeDirectionsAndAmbient()
    {
        var sun = new SceneObject("sun");
        sun.Transform.Rotation = Rotations.Euler(90, 0, 0); // straight down
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1, 0.5f, 0.5f);
        light.Intensity = 2;
        var fill = new SceneObject("fill").AddComponent<Light>();
        fill.Kind = LightKind.Ambient;
        fill.Color = new Color(0.2f, 0.2f, 0.2f);

        _collector.Collect(_world, _camera);

        var lighting = _collector.Lighting;
        Assert.Equal(1, lighting.DirectionalCount);
        Assert.True(Vector3.Distance(-Vector3.UnitY, lighting.Directions[0]) < 1e-5f, $"{lighting.Directions[0]}");
        // Colour times intensity, (1, 0.5, 0.5) * 2, with no clamping at 1. The ambient light goes
        // to `Sky` and is not counted as a directional one.
        Assert.Equal(new Vector3(2, 1, 1), lighting.Colors[0]);
        Assert.Equal(new Vector3(0.2f), lighting.Sky);
    }

    /// <summary>
    /// A picture needs width * height * 4 bytes, so 4 by 4 takes exactly 64 and 63 falls short; a
    /// zero width is refused however many bytes there are. 65536 * 65536 is 2^32, which wraps to 0
    /// in 32 bits and would make 64 bytes look like enough.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 64, true)]
    [InlineData(4, 4, 63, false)]
    [InlineData(0, 4, 64, false)]
    [InlineData(65536, 65536, 64, false)] // the size product must not wrap around
    public void SpritePixelsMustCoverTheWholePicture(int width, int height, int bytes, bool usable)
    {
        Assert.Equal(usable, SpriteTextures.HasRoomFor(new Sprite("s", width, height), new byte[bytes]));
    }
}
