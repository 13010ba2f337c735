using Fennel.Game.Money;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Qor;

namespace Fennel.Game.Run;

/// <summary>
/// A coin that spins and bobs in place and is collected once by the first runner to reach it; a
/// collected coin stops moving.
/// </summary>
public class CoinObject : Component
{
    /// <summary>Coins a coin on the track is worth.</summary>
    public const int Worth = 10;

    /// <summary>Idle spin speed, degrees per second.</summary>
    public float rotateSpeed = 40f;
    /// <summary>The visible coin, hidden when collected.</summary>
    public SceneObject? coin;
    /// <summary>Played when collected.</summary>
    public ParticleEffect? effect;
    public Tween? rotateTween;
    public Tween? bounceTween;
    /// <summary>World position at start.</summary>
    public Vector3 startPos;
    /// <summary>Local Euler angles at start.</summary>
    public Vector3 startRotate;
    /// <summary>The coin has been collected.</summary>
    public bool hasClaim;

    protected override void Start()
    {
        startPos = Transform.Position;
        startRotate = Transform.LocalEulerAngles;
        rotateTween = Tween.Rotate(Transform, new Vector3(startRotate.X, -360f, startRotate.Z), rotateSpeed, RotateMode.FullAmount)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
        bounceTween = Tween.MoveY(Transform, startPos.Y - 0.1f, 1f)
            .SetEase(Ease.Flash)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => StopIdle();

    private void StopIdle()
    {
        rotateTween?.Kill();
        bounceTween?.Kill();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (hasClaim || other.SceneObject.GetComponent<HorizontalMovement>() == null) return;
        hasClaim = true;
        SoundManager.Instance.PlaySFX(SFXType.CollectCoin);
        Wallet.Credit(Worth);
        coin?.SetActive(false);
        StopIdle();
        effect?.Play();
    }
}
