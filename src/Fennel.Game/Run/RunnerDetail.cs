namespace Fennel.Game.Run;

/// <summary>
/// A runner far from the camera is drawn as a plain figure (a <see cref="FigureRenderer"/>: a body
/// and a head) in one shared standing pose instead of its posed model of a dozen parts: at that
/// distance it is a few dozen pixels tall and the swinging limbs, eyes and shoes do not show, while
/// a crowd of a thousand costs a fraction of the drawing and none of the posing. It switches back
/// as it comes near (with a margin, so a runner at the border does not flicker), and for good once it
/// is down.
/// </summary>
public class RunnerDetail : Component
{
    /// <summary>Depth along the camera's view beyond which a runner is drawn as the plain figure.</summary>
    public const float FarFrom = 42f;
    /// <summary>Depth a far runner has to come within before it is drawn in full again.</summary>
    public const float NearFrom = 40f;

    /// <summary>The posed model.</summary>
    public SceneObject? model;
    /// <summary>The plain figure, hidden while the model shows.</summary>
    public SceneObject? figure;
    /// <summary>Poses the model; idle while the plain figure shows.</summary>
    public Animator? animator;
    public HorizontalMovement? movement;

    /// <summary>True while the plain figure shows.</summary>
    public bool IsFar { get; private set; }

    protected override void Awake() => Show(far: false);

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || model == null || figure == null) return;
        bool mustShow = movement != null && movement.IsDead;
        float depth = Vector3.Dot(Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        bool far = !mustShow && (IsFar ? depth > NearFrom : depth > FarFrom);
        if (far != IsFar) Show(far);
    }

    private void Show(bool far)
    {
        IsFar = far;
        if (model == null || figure == null) return;
        // The figure stands where the model stands (a waiting ally's model stands a little off its
        // spot) and as tall (a heavy ally's is larger).
        figure.Transform.LocalPosition = model.Transform.LocalPosition;
        figure.Transform.LocalScale = model.Transform.LocalScale;
        figure.SetActive(far);
        model.SetActive(!far);
        if (animator != null) animator.Enabled = !far;
    }
}
