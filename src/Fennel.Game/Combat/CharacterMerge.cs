using Fennel.Game.Content.Animation;
using Fennel.Game.Fighters;
using Fennel.Game.Merge;
using Qor;

namespace Fennel.Game.Combat;

/// <summary>
/// The board fighter. Before the fight the player drags it between cells; from the fight start it
/// takes its combat stats, walks up to its target (melee) or shoots from where it stands (range),
/// attacking once per cool-down, and ignores touches for good.
/// </summary>
public class CharacterMerge : Character
{
    /// <summary>A melee fighter strikes from closer than this.</summary>
    public const float AttackRange = 4f;
    /// <summary>Walking speed of a melee fighter, units per second.</summary>
    public const float MoveSpeed = 5f;
    /// <summary>Flight time of a range fighter's shot.</summary>
    public const float BulletTime = 0.5f;
    /// <summary>How far above where it was pressed a held fighter is carried.</summary>
    public const float HoldLift = 0.2f;
    /// <summary>Seconds of the victory turn.</summary>
    public const float VictoryTurnTime = 0.25f;
    /// <summary>Fighters of one side closer than this (centre to centre) step apart while they fight.</summary>
    public const float Spacing = 1.2f;

    /// <summary>The animator of the model shown; bound by the holder.</summary>
    public Animator? animator;
    public float power = 1f;
    public Rigidbody? rb;
    public List<SceneObject> listCharacters = new();
    public bool hasMerge;
    /// <summary>The range fighter's projectile, a child object hidden between shots.</summary>
    public SceneObject? bullet;
    /// <summary>Type and level.</summary>
    public CharacterManager characterManager = null!;
    /// <summary>The level the combat stats were taken from.</summary>
    public int curIndexChar;
    public bool isJumping;
    /// <summary>Attack of the combat stats; 0 before the fight.</summary>
    public float AttackPower;
    /// <summary>Set when the fight starts.</summary>
    public bool isFighting;
    public bool isMove;
    /// <summary>False while the fighter is pressed, true after its release.</summary>
    public bool canMerge;
    /// <summary>The fighter may be dragged; false from the fight start on.</summary>
    public bool canDrag = true;
    /// <summary>Some fighter is being held (kept in step on every fighter by the broadcasts).</summary>
    public bool isHolding;
    /// <summary>The held fighter's screen depth, recomputed on every drag step.</summary>
    public float posZ;
    /// <summary>The height the held fighter is carried at.</summary>
    public float posY;
    /// <summary>Where the fighter rests.</summary>
    public Vector3 startPos;
    /// <summary>The shot in flight.</summary>
    public Tween? tween;
    public Tween? rotateCorou;
    /// <summary>Receives the touches; disabled when the fight starts.</summary>
    public CapsuleCollider? collider;

    private Vector3 _bulletRest;
    // A fighter shoots every second or so for the whole fight: one flight (or, without a bullet,
    // one wait) and its landing are made once and replayed, instead of a tween and a closure a shot.
    private Tween? _flight;
    private SceneObject? _flightBullet;
    private Action? _landed;
    private float _shotPower;
    // This fighter's own side in the fight (the battle keeps it to the living): the fighters it keeps its distance from.
    private List<Character>? _side;
    // Where the fighter stands relative to the finger's point on the board, across and along it; kept through the drag.
    private Vector2 _grabOffset;

    public float Power => power;
    public Rigidbody? Rb => rb;
    public bool HasMerge => hasMerge;

    private bool IsRange => characterManager.characterType == CharacterType.Range;

    protected override void Start()
    {
        base.Start();
        startPos = Transform.Position;
        if (bullet != null) _bulletRest = bullet.Transform.LocalPosition;
        this.Listen<EventKey.OnHoldingCharacter>(OnHoldingCharacter);
        this.Listen<EventKey.OnDropCharacter>(OnDropCharacter);
        this.Listen<EventKey.OnStartFight>(OnStartFight);
    }

    protected override void OnDestroy()
    {
        tween?.Kill();
    }

    // ------------------------------------------------------------------ touch

    protected override void OnPointerDown() => Grab(finger: true);

    /// <summary>
    /// Picks the fighter up, as a finger pressing it does (the keys' carry calls it without a finger);
    /// false when it cannot be held now (an enemy, the fight started, another fighter held).
    /// </summary>
    public bool Grab(bool finger = false)
    {
        if (isEnemy || !canDrag) return false;
        posY = Transform.Position.Y + HoldLift;
        animator?.SetTrigger("hold");
        canMerge = false;
        if (isHolding) return false;
        isHolding = true;
        _grabOffset = Vector2.Zero;
        var lifted = new Vector3(Transform.Position.X, posY, Transform.Position.Z);
        if (finger && FingerOnBoard(lifted) is { } at) _grabOffset = new Vector2(lifted.X - at.X, lifted.Z - at.Z);
        EventDispatcher.Instance.Dispatch(new EventKey.OnHoldingCharacter(SceneObject, characterManager.id));
        return true;
    }

    /// <summary>Carries the held fighter over a point of the board (the keys' carry), at the height it is held at.</summary>
    public void CarryTo(Vector3 point)
    {
        if (isEnemy || !canDrag || !isHolding) return;
        Transform.Position = new Vector3(point.X, posY, point.Z);
    }

    protected override void OnPointerDrag()
    {
        if (isEnemy || !canDrag || !isHolding) return;
        var here = Transform.Position;
        if (FingerOnBoard(new Vector3(here.X, posY, here.Z)) is not { } w) return;
        Transform.Position = new Vector3(w.X + _grabOffset.X, posY, w.Z + _grabOffset.Y);
    }

    // The world point under the finger at the screen depth of the given point (posZ keeps that depth).
    private Vector3? FingerOnBoard(Vector3 at)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        posZ = cam.WorldToScreenPoint(at).Z;
        var pointer = Input.PointerPosition;
        return cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, posZ));
    }

    protected override void OnPointerUp() => Drop();

    /// <summary>Lets the fighter go where it is carried, as lifting the finger does: the board decides the move, merge or return.</summary>
    public void Drop()
    {
        if (isEnemy || !canDrag) return;
        EventDispatcher.Instance.Dispatch(new EventKey.OnDropCharacter(
            0, characterManager.currentSkinIndex, AttackPower, characterManager, characterManager.characterType));
        canMerge = true;
        animator?.SetTrigger("land");
        isHolding = false;
        Transform.Position = startPos;
    }

    private void OnHoldingCharacter() => isHolding = true;

    private void OnDropCharacter()
    {
        isHolding = false;
        Transform.Position = startPos;
    }

    // ------------------------------------------------------------------ fight

    private void OnStartFight(EventKey.OnStartFight e)
    {
        _side = isEnemy ? e.enemy : e.characters;
        canDrag = false;
        characterManager.ShowBadge(false);
        curIndexChar = characterManager.currentSkinIndex;
        if (collider != null) collider.Enabled = false;
        isFighting = true;
        ApplyCombatStats();
        // What the fight will need is made now, in the start's frame, not at the first shot or hit.
        foreach (var effect in effectHitDamage) effect.Prepare();
        animator?.Prepare();
        PrepareHitFeedback(AttackPower);
        // Walking and shots are placed in world space, which asks the parent for its inverse (made at the first ask).
        _ = Transform.Parent?.WorldToLocal;
        if (bullet != null) _ = bullet.Transform.Parent?.WorldToLocal;
        if (IsRange) PrepareFlight();
    }

    private void PrepareFlight()
    {
        _landed ??= Landed;
        if (_flight != null && _flightBullet == bullet) return;
        _flightBullet = bullet;
        _flight = bullet == null
            ? Tween.Delay(SceneObject, BulletTime, _landed)
            : Tween.Move(bullet.Transform, bullet.Transform.Position, BulletTime).OnComplete(_landed);
        // Held until the first shot replays it.
        _flight.Kill();
    }

    /// <summary>Takes the combat stats of the current level without the other fight-start effects.</summary>
    public void OnStartMerge()
    {
        curIndexChar = characterManager.currentSkinIndex;
        ApplyCombatStats();
    }

    private void ApplyCombatStats()
    {
        var stats = CharacterStats.Combat(characterManager.characterType, curIndexChar);
        healthCharacter = startHealth = stats.Health;
        AttackPower = stats.Attack;
    }

    public override void AssignTarget(List<Character> list)
    {
        if (IsDead) return;
        base.AssignTarget(list);
        if (!IsRange) animator?.SetTrigger("Run");
    }

    protected override void FixedUpdate()
    {
        var target = targetAttack;
        if (target == null || IsDead || target.IsDead || !target.IsAlive()) return;
        var here = Transform.Position;
        var there = target.Transform.Position;
        float dt = Time.DeltaTime;
        if (IsRange || Vector3.Distance(there, here) < AttackRange)
        {
            cTime += dt;
            if (cTime >= timeCoolDown)
            {
                cTime = 0f;
                OnAttack(AttackPower);
            }
        }
        else
        {
            // Straight at the target across the board, at walking speed.
            var way = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
            float length = way.Length();
            if (length > 0f) here += way / length * (MoveSpeed * dt);
        }
        if (!IsRange) here += KeepApart(here, dt);
        Transform.Position = here;
        // An attack may have killed the target and brought a new one; face whoever it is now.
        if (targetAttack != null && targetAttack.IsAlive()) Transform.LookAt(targetAttack.Transform.Position);
    }

    // A step away from the fighters of the same side that stand too close, so melee fighters converging
    // on one target spread round it instead of piling into one spot; never faster than walking.
    private Vector3 KeepApart(Vector3 here, float dt)
    {
        if (_side == null) return Vector3.Zero;
        var push = Vector3.Zero;
        for (int i = 0; i < _side.Count; i++)
        {
            var other = _side[i];
            if (other == this || other.IsDead || !other.IsAlive()) continue;
            var there = other.Transform.Position;
            var away = new Vector3(here.X - there.X, 0f, here.Z - there.Z);
            float d = away.Length();
            if (d >= Spacing) continue;
            // Two on the very same spot part sideways, the lower cell to the left.
            if (d < 1e-4f) away = new Vector3(characterManager.id < OtherCell(other) ? -1f : 1f, 0f, 0f);
            else away /= d;
            push += away * (Spacing - d);
        }
        float most = MoveSpeed * dt;
        var step = push * (MoveSpeed * dt / Spacing * 4f);
        return step.Length() > most ? Vector3.Normalize(step) * most : step;
    }

    private static int OtherCell(Character other) => other is CharacterMerge m ? m.characterManager.id : 0;

    public override void OnAttack(float power)
    {
        if (IsDead) return;
        if (!IsRange)
        {
            base.OnAttack(power);
            animator?.SetTrigger("attack");
            return;
        }
        animator?.SetTrigger("attack");
        if (targetAttack == null) return;
        if (_flight is { IsActive: true })
        {
            // A shot still in flight lands with its own power; this one gets a flight of its own.
            FireOnce(power);
            return;
        }
        _shotPower = power;
        // A new look brings a new bullet; the kept flight moved the old one.
        PrepareFlight();
        if (bullet == null)
        {
            tween = _flight!.Replay();
            return;
        }
        bullet.SetActive(true);
        bullet.Transform.LocalPosition = _bulletRest;
        bullet.GetComponent<ShotTrail>()?.Launch();
        tween = _flight!.Replay(Aim());
    }

    // Aimed at the target's body rather than its feet; where it lands decides nothing.
    private Vector3 Aim() => targetAttack!.Transform.Position + new Vector3(0, _bulletRest.Y, 0);

    private void Landed()
    {
        base.OnAttack(_shotPower);
        if (bullet == null) return;
        Hide(bullet);
    }

    // Where a shot lands it flashes before it hides (a shot without the trail's flash hides at once).
    private void Hide(SceneObject shot)
    {
        if (shot.GetComponent<ShotTrail>() is { } trail)
        {
            trail.Land();
            return;
        }
        shot.SetActive(false);
        shot.Transform.LocalPosition = _bulletRest;
    }

    private void FireOnce(float power)
    {
        if (bullet == null)
        {
            tween = Tween.Delay(SceneObject, BulletTime, () => base.OnAttack(power));
            return;
        }
        var shot = bullet;
        shot.SetActive(true);
        shot.Transform.LocalPosition = _bulletRest;
        shot.GetComponent<ShotTrail>()?.Launch();
        tween = Tween.Move(shot.Transform, Aim(), BulletTime).OnComplete(() =>
        {
            base.OnAttack(power);
            Hide(shot);
        });
    }

    public override void OnDead()
    {
        // The bar, the badge and the type mark go with the fighter: none stays over a body on the floor.
        healthBar?.SetActive(false);
        characterManager.ShowBadge(false);
        characterManager.meleeChar?.SetActive(false);
        characterManager.rangeChar?.SetActive(false);
        if (IsDead) return;
        IsDead = true;
        animator?.SetTrigger("dead");
        EventDispatcher.Instance.Dispatch(new EventKey.OnCharacterDead(isEnemy, this));
    }

    public override void OnWin()
    {
        animator?.SetBool(GameAnimation.MovingFlag, false);
        rotateCorou = Tween.Rotate(Transform, new Vector3(0, 180, 0), VictoryTurnTime)
            .OnComplete(() => animator?.SetTrigger("victory"));
    }
}
