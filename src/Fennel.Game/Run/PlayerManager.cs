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
    /// <summary>Height of the count panel above the first member.</summary>
    public float labelHeight = 2.8f;
    /// <summary>Height above a runner's feet at which its "+1" or "-1" pops: above the count panel.</summary>
    public float popHeight = 3.6f;

    // A run ends once, whichever way it ends: later finish entries or hits must not start a
    // second board arrival, a second loss or a loss after the finish.
    private bool _finished;
    private bool _lost;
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
            _formation.Leader = horizontalMovement;
        }
        ShowCount();
        var arenaPose = GameManager.Instance?.LevelManager?.FinishBoxing?.camMovePos;
        if (arenaPose != null) camMovepos = arenaPose;
    }

    protected override void LateUpdate()
    {
        if (playerCanvas == null || !playerCanvas.ActiveSelf || character.Count == 0) return;
        playerCanvas.Transform.Position = character[0].Transform.Position + new Vector3(0f, labelHeight, 0f);
    }

    private void OnStartGame()
    {
        if (cameraFollow != null && character.Count > 0) cameraFollow.transformToFollow = character[0].Transform;
        horizontalMovement?.AllowRunning();
    }

    private void OnPlayerHit(EventKey.OnPlayerHit data)
    {
        if (data.character.GetComponent<HorizontalMovement>() is { } ally && ally.formation == null)
        {
            ally.JoinFormation(_formation, _formation.Take(), OriginNow());
            if (character.Count == 0) _formation.Leader = ally;
        }
        character.Add(data.character);
        RunnerPrefab.JoinCrowdLayer(data.character);
        data.character.Transform.SetParent(Transform, true);
        PopText.Show(data.character.Transform.Position + new Vector3(0f, popHeight, 0f), PopText.PlusOne, PopText.Gain, 1f, CrowdDrift());
        ShowCount();
    }

    /// <summary>
    /// Blood, a thud, a "-1" and a small shake at the hit member; 0.2 s later it leaves the crowd, and
    /// the run is lost if it was the last.
    /// A hit on a runner outside the crowd, or on a member already on its way out, changes nothing.
    /// </summary>
    public void OnObstacleHit(EventKey.OnObstacleHit data)
    {
        var member = data.gameObject;
        if (member == null || !character.Contains(member) || !_leaving.Add(member)) return;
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

    private void RemoveMember(SceneObject member)
    {
        _leaving.Remove(member);
        int before = character.Count;
        // A second hit on a member already removed, or a hit on a runner that never joined,
        // must not count as losing the last runner while others still run.
        if (!character.Remove(member)) return;
        var movement = member.GetComponent<HorizontalMovement>();
        if (movement != null && movement.formation == _formation) _formation.Release(movement.slotIndex, character);
        _formation.Leader = character.Count > 0 ? character[0].GetComponent<HorizontalMovement>() : null;
        if (before >= 2 || _finished)
        {
            if (cameraFollow != null && character.Count > 0) cameraFollow.transformToFollow = character[0].Transform;
            member.SetActive(false);
        }
        else
        {
            _lost = true;
            EventDispatcher.Instance.Dispatch(new EventKey.OnLose());
            SoundManager.Instance.PlaySFX(SFXType.LoseBattle);
            SoundManager.Instance.StopRunning();
            member.SetActive(false);
            FirebaseManager.Instance?.GetSessionRunLose("level_" + LocalDataManager.Instance.userData.currentLevel.ToString(CultureInfo.InvariantCulture));
        }
        ShowCount();
    }

    private void OnFinishGame()
    {
        if (_finished || _lost) return;
        _finished = true;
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

    // The crowd's origin as its members steer it; a member in the air has not yet added the finger's
    // travel since it took off, so one on the ground is asked first.
    private float OriginNow()
    {
        HorizontalMovement? any = null;
        for (int i = 0; i < character.Count; i++)
        {
            var m = character[i].GetComponent<HorizontalMovement>();
            if (m == null || m.formation != _formation || _leaving.Contains(character[i])) continue;
            if (m.AllowHorizontalMovement) return m.Origin;
            any ??= m;
        }
        return any?.Origin ?? 0f;
    }

    // Pops over the crowd move on with it, at the speed it runs.
    private Vector3 CrowdDrift()
    {
        var lead = _formation.Leader;
        return lead != null && lead.IsAlive() && lead.canMove ? new Vector3(0f, 0f, lead.forwardMoveSpeed) : Vector3.Zero;
    }

    private void ShowCount()
    {
        if (charCount != null) charCount.Value = CountText(character.Count);
    }

    // The label changes with every join and every loss; each number's text is made once.
    private static readonly string?[] CountTexts = new string?[1024];

    private static string CountText(int n)
        => (uint)n < (uint)CountTexts.Length
            ? CountTexts[n] ??= n.ToString(CultureInfo.InvariantCulture)
            : n.ToString(CultureInfo.InvariantCulture);
}
