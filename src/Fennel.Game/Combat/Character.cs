using Fennel.Game.Run;
using Fennel.Game.Services;
using Fennel.Game.UI;

namespace Fennel.Game.Combat;

/// <summary>The fighter base: health, target, damage and death.</summary>
public class Character : Component
{
    /// <summary>Opponents this far away or farther are never chosen as a target.</summary>
    public const float TargetRange = 100f;

    /// <summary>The current target; none until the first targeting.</summary>
    public Character? targetAttack;
    /// <summary>The health bar's fill; its width shows the remaining health.</summary>
    public SpriteRenderer? health;
    /// <summary>The whole health bar, shown while fighting.</summary>
    public SceneObject? healthBar;
    /// <summary>Hit effects; one plays on every hit taken.</summary>
    public List<ParticleEffect> effectHitDamage = new();
    /// <summary>The fighter has died.</summary>
    public bool IsDead;
    /// <summary>Seconds between two attacks.</summary>
    public float timeCoolDown = 1f;
    /// <summary>Time accumulated towards the next attack.</summary>
    public float cTime;
    /// <summary>Current health.</summary>
    public float healthCharacter;
    /// <summary>Size of the fill at the start.</summary>
    public Vector2 startSizeHealthBar;
    /// <summary>Health at the start of the fight.</summary>
    public float startHealth;
    /// <summary>Current size of the fill.</summary>
    public Vector2 currentSize;
    /// <summary>The fighter belongs to the enemy board.</summary>
    public bool isEnemy;

    /// <summary>The whole health bar.</summary>
    public SceneObject? HealthBar => healthBar;

    protected override void Start() => SetHealthBar();

    /// <summary>Remembers the fill's full size.</summary>
    public virtual void SetHealthBar()
    {
        if (health == null) return;
        startSizeHealthBar = health.Size;
        currentSize = startSizeHealthBar;
    }

    /// <summary>Kept for fighters that walk to a point; the board fighters do not use it.</summary>
    public virtual void MoveToAttack(Vector3 posTarget) { }

    /// <summary>
    /// Targets the nearest opponent closer than <see cref="TargetRange"/>; of equally near ones the
    /// first in the list wins. With nobody in range the target stays as it was.
    /// </summary>
    public virtual void AssignTarget(List<Character> list)
    {
        if (IsDead) return;
        float best = TargetRange;
        var here = Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            float d = Vector3.Distance(c.Transform.Position, here);
            if (d < best)
            {
                targetAttack = c;
                best = d;
            }
        }
    }

    /// <summary>Hits the current target, unless this fighter is dead.</summary>
    public virtual void OnAttack(float power)
    {
        if (IsDead || targetAttack == null) return;
        targetAttack.OnHitDamage(power);
        SoundManager.Instance.PlaySFX(SFXType.Attack);
    }

    /// <summary>A blow taking at least this share of the fighter's starting health shakes the camera.</summary>
    public const float HeavyBlowShare = 0.3f;
    /// <summary>Height of a damage number above the fighter's feet.</summary>
    public const float DamageNumberHeight = 2.6f;

    private FighterFlash? _flash;
    // This fighter's damage number in the air and what it adds up to.
    private int _pop = -1;
    private float _popTotal;

    /// <summary>
    /// Readies what a hit shows (the flash of the current model, the pops, the text of this
    /// fighter's blow) when the fight starts, so the blows themselves make nothing new.
    /// </summary>
    protected void PrepareHitFeedback(float blow)
    {
        (_flash ??= FighterFlash.Of(this)).Prepare();
        if (Camera.Main == null) return;
        _ = PopText.Current;
        _ = PopText.Number(DamageShown(blow));
    }

    private static int DamageShown(float power) => Math.Max(1, (int)MathF.Min(MathF.Round(power), int.MaxValue));

    /// <summary>
    /// Takes a hit: health drops (not below 0), the bar shortens, and at 0 the fighter dies. The body
    /// flashes, the damage rises over it, and a heavy blow shakes the camera.
    /// </summary>
    public void OnHitDamage(float power)
    {
        if (effectHitDamage.Count > 0) effectHitDamage[Rng.Range(0, effectHitDamage.Count)].Play();
        ShowHit(power);
        healthCharacter -= power;
        if (healthCharacter <= 0f)
        {
            healthCharacter = 0f;
            OnDead();
        }
        // A bar shows only once the fighter is hurt: a fight opens without thirty full bars over the melee.
        if (!IsDead && healthCharacter < startHealth) healthBar?.SetActive(true);
        if (health == null) return;
        float share = startHealth > 0f ? healthCharacter / startHealth : 0f;
        currentSize = new Vector2(share * startSizeHealthBar.X, currentSize.Y);
        health.Size = currentSize;
    }

    private void ShowHit(float power)
    {
        if (IsDead || !(power > 0f)) return;
        (_flash ??= FighterFlash.Of(this)).Flash(FighterFlash.HitFlashSeconds, FighterFlash.HitFlashStrength);
        // Blows on this fighter in quick succession add into one number; others fan out beside the ones in the air.
        var pool = PopText.Live;
        if (pool != null && pool.IsYoung(_pop))
        {
            _popTotal += power;
            pool.Retext(_pop, PopText.Number(DamageShown(_popTotal)));
        }
        else
        {
            _popTotal = power;
            _pop = PopText.ShowFanned(Transform.Position + new Vector3(0f, DamageNumberHeight, 0f), PopText.Number(DamageShown(power)),
                isEnemy ? PopText.DamageDealt : PopText.DamageTaken, 0.8f);
        }
        if (startHealth > 0f && power >= HeavyBlowShare * startHealth) CameraShake.Main(CameraShake.BlowStrength, CameraShake.BlowSeconds);
    }

    /// <summary>Hides the health bar.</summary>
    public virtual void OnDead() => healthBar?.SetActive(false);

    /// <summary>Called on the winners of a fight the player lost; nothing to do.</summary>
    public virtual void OnPlayerDead() { }

    /// <summary>Called on the player's fighters after a won fight.</summary>
    public virtual void OnWin() { }
}
