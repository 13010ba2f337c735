using System.Globalization;
using Fennel.Game.Flow;
using Fennel.Game.Run.Builders;
using Fennel.Game.Save;
using Fennel.Game.Services;
using Fennel.Game.UI;
using Qor;

namespace Fennel.Game.Run;

/// <summary>
/// The crowd controller: keeps the ordered list of crowd members (lead first), shows their number
/// above the crowd, starts the run, removes members that obstacles hit, ends the run when the last
/// one goes, and at the finish hands the crowd to the board and swings the camera to the board view.
/// </summary>
public class PlayerManager : Component
{
    /// <summary>Seconds between an obstacle hit and the member's removal.</summary>
    public const float HitRemovalDelay = 0.2f;
    /// <summary>Seconds the camera takes to reach the board view, and later the win view.</summary>
    public const float CameraMoveTime = 0.75f;
    public const float BoardFieldOfView = 45f;
    /// <summary>Seconds after a won fight before the camera moves to the win view.</summary>
    public const float WinCameraDelay = 1.5f;

    /// <summary>The lead runner.</summary>
    public HorizontalMovement? horizontalMovement;
    /// <summary>The run camera; its object also carries the camera whose field of view changes.</summary>
    public CameraFollow? cameraFollow;
    /// <summary>Camera pose of the board view; replaced by the level's arena pose before the first frame.</summary>
    public Transform? camMovepos;
    /// <summary>Camera pose after a won fight.</summary>
    public Transform? camWinpos;
    /// <summary>Shows the number of crowd members.</summary>
    public Text? charCount;
    /// <summary>The panel above the crowd that holds the count.</summary>
    public SceneObject? playerCanvas;
    /// <summary>The crowd members in joining order, the lead first.</summary>
    public List<SceneObject> character = new();
    /// <summary>Played where a member is hit.</summary>
    public ParticleEffect? bloodEffect;
    /// <summary>Height of the count panel above the ground, over the front of the crowd.</summary>
    public float labelHeight = 2.8f;
    /// <summary>Height above a runner's feet at which its "+1" or "-1" pops: above the count panel.</summary>
    public float popHeight = 3.6f;

    /// <summary>Seconds within which allies joining count as one pop ("+3").</summary>
    public const float JoinPopWindow = 0.35f;

    // A run ends once, whichever way it ends: later finish entries or hits must not start a
    // second board arrival, a second loss or a loss after the finish.
    private bool _finished;
    private bool _lost;
    private bool _running;
    private Vector3 _labelScale;
    private bool _labelScaleTaken;
    // The pop of the joins of the last moment, while it lasts, and how many joined in it.
    private int _joinPop = -1;
    private int _joinsInPop;
    private float _joinPopAt = float.NegativeInfinity;
    // Members hit and waiting for their removal: a second hit on them is not a new one.
    private readonly HashSet<SceneObject> _leaving = new();
    private readonly CrowdFormation _formation = new();

    /// <summary>The places the members keep in the crowd.</summary>
    public CrowdFormation Formation => _formation;

    protected override void Start()
    {
        this.Listen<EventKey.OnStartGame>(OnStartGame);
        this.Listen<EventKey.OnPlayerHit>(OnPlayerHit);
        this.Listen<EventKey.OnObstacleHit>(OnObstacleHit);
        this.Listen<EventKey.OnFinishGame>(OnFinishGame);
        this.Listen<EventKey.CompleteLevel>(OnCompleteLevel);
        if (horizontalMovement != null)
        {
            character.Add(horizontalMovement.SceneObject);
            horizontalMovement.JoinFormation(_formation, _formation.Take());
            var steering = _formation.Steering;
            steering.Sensitivity = horizontalMovement.sensitivity;
            steering.KeySpeed = horizontalMovement.keySteerSpeed;
            steering.HalfWidth = horizontalMovement.xAxisConstrains;
            var at = horizontalMovement.Transform.Position;
            steering.Place(at.X - horizontalMovement.Slot.X);
            _formation.PlaceAlong(at.Z - horizontalMovement.Slot.Y);
        }
        ShowCount();
        var arenaPose = GameManager.Instance?.LevelManager?.FinishBoxing?.camMovePos;
        if (arenaPose != null) camMovepos = arenaPose;
    }

    /// <summary>
    /// The crowd's frame for this frame: the steering origin moved and bounded once for every member
    /// (whichever of them asks first), and the frame's place along the track run on at the crowd's speed.
    /// </summary>
    protected override void Update()
    {
        _formation.Steering.Advance();
        if (_running && horizontalMovement != null)
            _formation.RunOn(horizontalMovement.forwardMoveSpeed, HorizontalMovement.ForwardRamp, Time.DeltaTime);
    }

    /// <summary>Share of the window's height at the top that the HUD's bar takes: the count stays below it.</summary>
    public const float LabelTopClear = 0.13f;

    // The count sits over the front of the crowd, where it covers nobody's head, is drawn as large
    // there as it would be over the lead, and never goes up under the HUD's bar (a long crowd's
    // front is near the top of the window).
    protected override void LateUpdate()
    {
        if (playerCanvas == null || !playerCanvas.ActiveSelf || character.Count == 0) return;
        var label = playerCanvas.Transform;
        if (!_labelScaleTaken)
        {
            _labelScale = label.LocalScale;
            _labelScaleTaken = true;
        }
        float front = float.NegativeInfinity, left = float.PositiveInfinity, right = float.NegativeInfinity;
        for (int i = 0; i < character.Count; i++)
        {
            var p = character[i].Transform.Position;
            front = MathF.Max(front, p.Z);
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
        }
        var at = new Vector3((left + right) / 2f, labelHeight, front + 0.5f);
        var lens = cameraFollow != null ? cameraFollow.GetComponent<Camera>() : null;
        if (lens == null)
        {
            label.Position = at;
            return;
        }
        var screen = lens.WorldToScreenPoint(at);
        float top = Screen.Height * LabelTopClear;
        if (screen.Z > lens.NearClip && screen.Y < top) at = lens.ScreenToWorldPoint(new Vector3(screen.X, top, screen.Z));
        label.Position = at;
        var lead = character[0].Transform.Position + new Vector3(0f, labelHeight, 0f);
        var eye = lens.Transform.Position;
        float near = MathF.Max(1f, Vector3.Distance(eye, lead));
        label.LocalScale = _labelScale * MathF.Max(1f, Vector3.Distance(eye, at) / near);
    }

    private void OnStartGame()
    {
        if (_running || _finished || _lost) return;
        _running = true;
        _formation.Steering.Active = true;
        if (cameraFollow != null && character.Count > 0) cameraFollow.transformToFollow = character[0].Transform;
        horizontalMovement?.AllowRunning();
    }

    private void OnPlayerHit(EventKey.OnPlayerHit data)
    {
        if (data.character.GetComponent<HorizontalMovement>() is { } ally && ally.formation == null)
        {
            float half = horizontalMovement?.xAxisConstrains ?? ally.xAxisConstrains;
            ally.JoinFormation(_formation, _formation.Take(_formation.Steering.Origin, half));
        }
        character.Add(data.character);
        RunnerPrefab.JoinCrowdLayer(data.character);
        data.character.Transform.SetParent(Transform, true);
        PopJoin(data.character.Transform.Position);
        ShowCount();
    }

    // Allies joining within a moment of each other share one pop: "+1", then "+2", "+3" over the first.
    private void PopJoin(Vector3 at)
    {
        float now = Time.Now;
        var pops = PopText.Live;
        if (pops != null && _joinPop >= 0 && now - _joinPopAt <= JoinPopWindow && pops.IsShowing(_joinPop))
        {
            _joinsInPop++;
            pops.Retext(_joinPop, PopText.Plus(_joinsInPop));
            return;
        }
        _joinsInPop = 1;
        _joinPopAt = now;
        _joinPop = PopText.Show(at + new Vector3(0f, popHeight, 0f), PopText.PlusOne, PopText.Gain, 1f, CrowdDrift());
    }

    /// <summary>
    /// Blood, a thud, a "-1" and a small shake at the hit member; 0.2 s later it leaves the crowd, and
    /// the run is lost if it was the last.
    /// A hit on a runner outside the crowd, or on a member already on its way out, changes nothing.
    /// </summary>
    public void OnObstacleHit(EventKey.OnObstacleHit data)
    {
        var member = data.gameObject;
        if (RunOver || member == null || !character.Contains(member) || !_leaving.Add(member)) return;
        if (bloodEffect != null)
        {
            bloodEffect.Transform.Position = member.Transform.Position;
            bloodEffect.Play();
        }
        PopText.Show(member.Transform.Position + new Vector3(0f, popHeight, 0f), PopText.MinusOne, PopText.Loss, 1f, CrowdDrift());
        SoundManager.Instance.PlaySFX(SFXType.DeathObstacle);
        CameraShake.Main(CameraShake.HitStrength, CameraShake.HitSeconds);
        Tween.Delay(SceneObject, HitRemovalDelay, () => RemoveMember(member));
    }

    // A member hit and not yet gone when the run ends goes now, so a hit that was shown is a loss.
    // With mayLose false the last runner is kept (the run was already won) and its removal called off.
    private void SettleHits(bool mayLose)
    {
        if (_leaving.Count == 0) return;
        foreach (var member in _leaving.ToArray())
        {
            if (mayLose || character.Count > 1) RemoveMember(member);
            else _leaving.Remove(member);
        }
    }

    private void RemoveMember(SceneObject member)
    {
        // Settled already (at the finish), or called off.
        if (!_leaving.Remove(member)) return;
        int before = character.Count;
        // A second hit on a member already removed, or a hit on a runner that never joined,
        // must not count as losing the last runner while others still run.
        if (!character.Remove(member)) return;
        var movement = member.GetComponent<HorizontalMovement>();
        if (movement != null && movement.formation == _formation) _formation.Release(movement.slotIndex);
        if (before >= 2 || _finished)
        {
            if (cameraFollow != null && character.Count > 0) cameraFollow.transformToFollow = character[0].Transform;
            member.SetActive(false);
        }
        else
        {
            _lost = true;
            _running = false;
            _formation.Steering.Active = false;
            EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
            SoundManager.Instance.PlaySFX(SFXType.LoseBattle);
            SoundManager.Instance.StopRunning();
            member.SetActive(false);
            FirebaseManager.Instance?.GetSessionRunLose("level_" + LocalDataManager.Instance.userData.currentLevel.ToString(CultureInfo.InvariantCulture));
        }
        ShowCount();
    }

    /// <summary>True once the run has ended, at the finish or in a loss.</summary>
    public bool RunOver => _finished || _lost;

    /// <summary>
    /// A member touched the finish: the run ends there, once, however many members cross the line.
    /// A member hit just before is lost first (its loss was already shown), and if it was the last
    /// runner the run is lost instead.
    /// </summary>
    public void ReachFinish()
    {
        if (RunOver) return;
        SettleHits(mayLose: true);
        if (RunOver) return;
        Log.Info("Finished");
        EventDispatcher.Instance.Dispatch(new EventKey.OnFinishGame());
    }

    private void OnFinishGame()
    {
        if (RunOver) return;
        SettleHits(mayLose: false);
        _finished = true;
        _running = false;
        _formation.Steering.Active = false;
        SoundManager.Instance.StopRunning();
        EventDispatcher.Instance.Dispatch(new EventKey.JumpToBoard(character));
        if (cameraFollow != null)
        {
            cameraFollow.canFollow = false;
            if (camMovepos != null) MoveCamera(camMovepos);
        }
        playerCanvas?.SetActive(false);
    }

    private void MoveCamera(Transform pose)
    {
        var cam = cameraFollow!.Transform;
        Tween.Move(cam, pose.Position, CameraMoveTime);
        Tween.Rotate(cam, pose.EulerAngles, CameraMoveTime);
        var lens = cameraFollow.GetComponent<Camera>();
        if (lens != null) Tween.To(cam.SceneObject, () => lens.FieldOfView, v => lens.FieldOfView = v, BoardFieldOfView, CameraMoveTime);
    }

    private void OnCompleteLevel(EventKey.CompleteLevel data)
    {
        if (!data.isWin || cameraFollow == null || camWinpos == null) return;
        Tween.Delay(cameraFollow.SceneObject, WinCameraDelay, MoveCameraToWin).SetRealTime();
    }

    /// <summary>The win view: the camera's height, side and rotation move to <see cref="camWinpos"/> together.</summary>
    public void MoveCameraToWin()
    {
        if (cameraFollow == null || camWinpos == null) return;
        var cam = cameraFollow.Transform;
        var pose = camWinpos;
        Tween.MoveY(cam, pose.Position.Y, CameraMoveTime);
        Tween.MoveX(cam, pose.Position.X, CameraMoveTime);
        Tween.Rotate(cam, pose.EulerAngles, CameraMoveTime);
    }

    // Pops over the crowd move on with it, at the speed it runs.
    private Vector3 CrowdDrift()
    {
        return new Vector3(0f, 0f, _running ? _formation.Speed : 0f);
    }

    private void ShowCount()
    {
        if (charCount != null) charCount.Value = PopText.Number(character.Count);
    }
}
