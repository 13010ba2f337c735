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

    public float Power => power;
    public Rigidbody? Rb => rb;
    public bool HasMerge => hasMerge;

    private bool IsRange => characterManager.characterType == CharacterType.Range;

    protected override void Start()
    {
        base.Start();
        startPos = Transform.Position;
        if (bullet != null) _bulletRest = bullet.Transform.LocalPosition;
        EventDispatcher.Instance.RegisterListener<EventKey.OnHoldingCharacter>(OnHoldingCharacter);
        EventDispatcher.Instance.RegisterListener<EventKey.OnDropCharacter>(OnDropCharacter);
        EventDispatcher.Instance.RegisterListener<EventKey.OnStartFight>(OnStartFight);
    }

    protected override void OnDestroy()
    {
        EventDispatcher.Instance.RemoveListener<EventKey.OnHoldingCharacter>(OnHoldingCharacter);
        EventDispatcher.Instance.RemoveListener<EventKey.OnDropCharacter>(OnDropCharacter);
        EventDispatcher.Instance.RemoveListener<EventKey.OnStartFight>(OnStartFight);
        tween?.Kill();
    }

    // ------------------------------------------------------------------ touch

    protected override void OnPointerDown()
    {
        if (isEnemy || !canDrag) return;
        posY = Transform.Position.Y + HoldLift;
        animator?.SetTrigger("hold");
        canMerge = false;
        if (isHolding) return;
        isHolding = true;
        EventDispatcher.Instance.Dispatch(new EventKey.OnHoldingCharacter(SceneObject, characterManager.id));
    }

    protected override void OnPointerDrag()
    {
        if (isEnemy || !canDrag || !isHolding) return;
        var cam = Camera.Main;
        if (cam == null) return;
        posZ = cam.WorldToScreenPoint(Transform.Position).Z;
        var pointer = Input.PointerPosition;
        var w = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, posZ));
        Transform.Position = new Vector3(w.X, posY, w.Z);
    }

    protected override void OnPointerUp()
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

    private void OnStartFight()
    {
        canDrag = false;
        curIndexChar = characterManager.currentSkinIndex;
        if (collider != null) collider.Enabled = false;
        isFighting = true;
        ApplyCombatStats();
        // What the fight will need is made now, in the start's frame, not at the first shot or hit.
        foreach (var effect in effectHitDamage) effect.Prepare();
        animator?.Prepare();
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
        healthBar?.SetActive(true);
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
            var v = Transform.Forward * (MoveSpeed * dt);
            if (!(here.Z < there.Z)) v = -v;
            Transform.Translate(v);
        }
        // An attack may have killed the target and brought a new one; face whoever it is now.
        if (targetAttack != null && targetAttack.IsAlive()) Transform.LookAt(targetAttack.Transform.Position);
    }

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
        tween = _flight!.Replay(Aim());
    }

    // Aimed at the target's body rather than its feet; where it lands decides nothing.
    private Vector3 Aim() => targetAttack!.Transform.Position + new Vector3(0, _bulletRest.Y, 0);

    private void Landed()
    {
        base.OnAttack(_shotPower);
        if (bullet == null) return;
        bullet.SetActive(false);
        bullet.Transform.LocalPosition = _bulletRest;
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
        tween = Tween.Move(shot.Transform, Aim(), BulletTime).OnComplete(() =>
        {
            base.OnAttack(power);
            shot.SetActive(false);
            shot.Transform.LocalPosition = _bulletRest;
        });
    }

    public override void OnDead()
    {
        healthBar?.SetActive(false);
        if (IsDead) return;
        IsDead = true;
        animator?.SetTrigger("dead");
        EventDispatcher.Instance.Dispatch(new EventKey.OnCharacterDead(isEnemy, this));
    }

    public override void OnWin()
    {
        animator?.SetBool(Animator.MovingFlag, false);
        rotateCorou = Tween.Rotate(Transform, new Vector3(0, 180, 0), VictoryTurnTime)
            .OnComplete(() => animator?.SetTrigger("victory"));
    }
}
