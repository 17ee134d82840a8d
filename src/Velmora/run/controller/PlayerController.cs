using System.Collections;
using System.Numerics;
using Velmora.Dialogs;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Physics;
using Velmora.Platform.Render;
using Velmora.Platform.Sdk;
using Velmora.Platform.Storage;
using Velmora.Platform.Tweening;
using Velmora.Platform.Ui;
using Velmora.Util.Parameter;

namespace Velmora.Controller;

/// <summary>
/// Plays one run on the skier: start on a release over the top screen, crouch while held, charge
/// in slow motion at the ready line, jump on release, spin while held in the air, judge the
/// landing, pay the reward and open the result dialog. The charge and the spin count frames.
/// </summary>
[TemplateComponent]
public sealed class PlayerController : SlopeRunner
{
    public const string STAGE_PATH = "Stage/Stage_";
    public const float START_JUMP_POWER_RATE = 0.02f;
    public const float JUMP_POWER_STEP = 0.02f;
    public const float SLOW_MOTION = 0.2f;
    public const float GOOD_JUMP_RATE = 0.5f;
    public const float PERFECT_JUMP_RATE = 0.9f;
    public const float SNOW_SPEED = 22f;
    public const int SPIN_DEGREES = 5;
    public const float SAFE_LANDING_Y = 0.3f;
    public const float LANDING_SECONDS = 3f;

    private static readonly Vector3 JumpColliderSize = new(0.5f, 1f, 3.5f);
    private static readonly Vector3 LandedColliderSize = new(1f, 1f, 1f);

    // References the scene sets.
    [TemplateField] public CameraController? cameraController;
    [TemplateField] public GameObject? playerObject;
    [TemplateField] public GameObject? playerBodyObject;
    [TemplateField] public Rigidbody? playerRigidBody;
    [TemplateField] public Text? currentDistance;
    [TemplateField] public CanvasGroup? TextGood;
    [TemplateField] public CanvasGroup? TextPerfect;
    [TemplateField] public ParticleEmitter? SkiSnowLeft;
    [TemplateField] public ParticleEmitter? SkiSnowRight;
    [TemplateField] public ParticleEmitter? SpeedEfect;
    [TemplateField] public GameObject? BestDistance;
    [TemplateField] public GameObject? SpinCountText;
    [TemplateField] public GameObject? textHowToPlay;

    // State.
    [TemplateField] public GameObject? currentStage;
    public int Reward;
    public int spinCount;
    public int spinCountDegree;
    public bool isHolding;
    public bool isJumping;
    public bool isReadyToJumping;
    public bool isShowSnowParticles;
    public float JumpPowerRate = START_JUMP_POWER_RATE;

    // Closes the run after its one end: the goal marker ends a run in mid-flight, and nothing
    // after it may pay or count that run again.
    private bool runEnded;
    private Sequence? labelHiding;
    private int stageNumber;
    private int? shownDistance;
    // For the records: how the jump was released, and the best a safe landing stored over the one before.
    private JumpQuality releaseQuality;
    private int? storedBest;
    private int bestBefore;
    // The hill the landing's best opened, told on the result.
    private int? openedHill;

    public static bool IsCurrentDialog(DialogId dialogId) => DialogManager.Instance!.isCurrentDialogId(dialogId);

    public float GetJumpPower() => Datas.GetPowerRate();
    public float GetJumpSpeed() => Datas.GetSpeedRate();

    /// <summary>True once this run has paid its reward and opened the result dialog.</summary>
    public bool RunEnded => runEnded;

    /// <summary>The stage number this run plays (1 to 3).</summary>
    public int StageNumber => stageNumber;

    protected override void OnStart()
    {
        AppUtil.IS_PLAYING = false;
        AppUtil.IS_WAITING_SIGNAL = false;
        AppUtil.IS_FIRE_SIGNALED = false;
        AppUtil.IS_FIRED = false;
        AppUtil.IS_PLAYER_WON = true;
        AppUtil.IS_GAMEOVER = false;

        spinCount = 0;
        isHolding = false;
        isJumping = false;
        isReadyToJumping = false;
        isShowSnowParticles = false;
        JumpPowerRate = START_JUMP_POWER_RATE;

        // A mark left stored when the scene loaded again (a video collect's) is no tap of this scene's.
        AppUtil.DropUnusedButtonTap(sceneStart: true);

        var time = Engine.Time;
        if (time.TimeScale != 1f) time.TimeScale = 1f;
        setStage();
        // The jump is the table's first reader on a first play, and the landing opens the result
        // dialog: reading either file there costs a visible hitch.
        Datas.Preload();
        DialogManager.Preload(DialogId.ResultDialog);
    }

    public void setStage()
    {
        var n = Hills.StageToPlay(PlayerDataManager.Instance!.Player.LevelCount, static () => GameRandom.Range(1, Hills.COUNT + 1));
        stageNumber = n;
        if (GameObject.Alive(currentStage)) currentStage.Destroy();
        currentStage = Template.Instantiate(STAGE_PATH + n.ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Each hill has its own best: the marker shows the one of the stage played.
        var best = Hills.Best(n);
        if (BestDistance != null)
        {
            var p = BestDistance.Transform.Position;
            BestDistance.Transform.Position = new Vector3(0f, p.Y, best);
        }
    }

    protected override void OnFrame()
    {
        AppUtil.DropUnusedButtonTap();
        var t = AppUtil.GetTouch();
        if (AppUtil.IS_GAMEOVER) return;

        if (t == TouchInfo.Ended) SetTouchEnded();
        else if (t == TouchInfo.Began) SetTouchBegan();

        // Counted per frame, not per second: the slow motion does not slow the charge.
        if (isReadyToJumping && AppUtil.IS_PLAYING && JumpPowerRate != 1f)
        {
            JumpPowerRate += JUMP_POWER_STEP;
            if (JumpPowerRate >= 1f) JumpPowerRate = 1f;
        }

        UpdateSnowSpray();

        if (!isReadyToJumping && isJumping && AppUtil.IS_PLAYING) ShowDistance();

        if (isHolding && !isReadyToJumping && isJumping && AppUtil.IS_PLAYING) Spin();
    }

    private void ShowDistance()
    {
        if (currentDistance == null || playerObject == null) return;
        shownDistance = (int)playerObject.Transform.Position.Z - Hills.SHOWN_FROM_Z;
        currentDistance.Content = DistanceText(playerObject.Transform.Position.Z);
    }

    /// <summary>The distance shown for a root at <paramref name="z"/>: whole metres past the lip.</summary>
    public static string DistanceText(float z) => MetresText((int)z - Hills.SHOWN_FROM_Z);

    /// <summary>Metres in the distance text's form: "27m".</summary>
    public static string MetresText(int metres) => metres.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m";

    private void UpdateSnowSpray()
    {
        var v = playerRigidBody != null ? playerRigidBody.Velocity.Z : 0f;
        if (v > SNOW_SPEED && !isShowSnowParticles && !isJumping)
        {
            isShowSnowParticles = true;
            SkiSnowLeft?.Play();
            SkiSnowRight?.Play();
            SpeedEfect?.Play();
        }
        else if (v <= SNOW_SPEED && isShowSnowParticles && !isJumping)
        {
            isShowSnowParticles = false;
            StopEmitting(SkiSnowLeft);
            StopEmitting(SkiSnowRight);
            StopEmitting(SpeedEfect);
        }
        if (isShowSnowParticles && isJumping)
        {
            isShowSnowParticles = false;
            StopEmitting(SkiSnowLeft);
            StopEmitting(SkiSnowRight);
        }
    }

    /// <summary>Stops an effect emitting, its children included; what is already out lives on.</summary>
    private static void StopEmitting(ParticleEmitter? emitter)
    {
        if (emitter == null || emitter.IsDestroyed) return;
        foreach (var e in emitter.GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.Stop();
    }

    public void SetTouchBegan()
    {
        if (isHolding) return;
        isHolding = true;
        if (!isJumping) HoldBeforeJumping();
    }

    public void SetTouchEnded()
    {
        if (AppUtil.TakeButtonTap()) return;
        var dialogs = DialogManager.Instance;
        if (dialogs != null && dialogs.GetDialogCount() > 0 && dialogs.GetCurrentDialogId() != DialogId.TopDialog)
        {
            Log.Info($"release ignored over {dialogs.GetCurrentDialogId()}");
            return;
        }
        if (!AppUtil.IS_PLAYING)
        {
            AppUtil.IS_PLAYING = true;
            StartGame();
        }
        if (isHolding)
        {
            isHolding = false;
            if (!isJumping) UnHoldBeforeJumping();
        }
    }

    public void StartGame()
    {
        var player = PlayerDataManager.Instance!.Player;
        SdkServices.Social.LogAppEvent("playCount", player.PlayCount);
        SdkServices.Analytics.ProgressionEvent(ProgressionStatus.Start, "Brevalt", ApplicationInfo.Version, player.LevelCount);
        DialogManager.Instance!.Hide(DialogId.TopDialog);
        TopDialog.isVideoButton = false;
        PlayerAnimator?.SetTrigger("StartRunning");
        if (playerRigidBody != null)
        {
            playerRigidBody.Constraints = RigidbodyConstraints.None;
            playerRigidBody.Constraints = RigidbodyConstraints.FreezeRotationY;
        }
        ShowHowToPlay("hold-to-speed-up");
    }

    public void HoldBeforeJumping()
    {
        if (!AppUtil.IS_PLAYING || isReadyToJumping || isJumping) return;
        PlayerAnimator?.SetTrigger("BendOver");
        if (playerRigidBody != null) playerRigidBody.Drag = 0.05f;
    }

    public void UnHoldBeforeJumping()
    {
        if (isReadyToJumping)
        {
            if (!isJumping) Jump();
            return;
        }
        if (isJumping) return;
        PlayerAnimator?.SetTrigger("StandUp");
        if (playerRigidBody != null) playerRigidBody.Drag = 1f;
    }

    public void readyToJumping()
    {
        if (!isReadyToJumping) return;
        Engine.Time.TimeScale = SLOW_MOTION;
        ShowHowToPlay("release-to-jump");
    }

    public void Jump()
    {
        if (!isReadyToJumping || isJumping) return;
        isJumping = true;
        isReadyToJumping = false;
        Engine.Time.TimeScale = 1f;

        var r = JumpPowerRate;
        var power = Datas.GetPowerRate();
        var speed = Datas.GetSpeedRate();
        playerRigidBody?.AddForce(new Vector3(0f, power * r, speed * r), ForceMode.Impulse);

        playerObject?.Transform.RotateTo(Vector3.Zero, 0.2f);
        if (cameraController != null)
        {
            cameraController.Transform.MoveLocal(new Vector3(1.4f, 2.5f, -10f), 3f, Ease.OutExpo);
            cameraController.Transform.RotateTo(new Vector3(15f, -5f, 0f), 3f, Ease.OutExpo);
        }
        PlayerAnimator?.SetTrigger("Jump");
        SetBodyColliderSize(JumpColliderSize);

        var quality = QualityOf(r);
        releaseQuality = quality;
        TookOffWith = quality;
        if (quality != JumpQuality.None) ShowLabel(perfect: quality == JumpQuality.Perfect);

        if (isShowSnowParticles)
        {
            StopEmitting(SkiSnowLeft);
            StopEmitting(SkiSnowRight);
        }
        ShowHowToPlay("hold-to-rotate");
    }

    /// <summary>The label a jump at rate <paramref name="rate"/> earns; the charge meter marks the same ranges.</summary>
    public static JumpQuality QualityOf(float rate) =>
        rate >= PERFECT_JUMP_RATE ? JumpQuality.Perfect : rate >= GOOD_JUMP_RATE ? JumpQuality.Good : JumpQuality.None;

    /// <summary>How the landing was judged: null until the skier touches the landing surface.</summary>
    public bool? LandedSafely { get; private set; }

    /// <summary>True while the ready phase charges the jump (slow motion).</summary>
    public bool IsCharging => isReadyToJumping && !isJumping && AppUtil.IS_PLAYING;

    private void ShowLabel(bool perfect)
    {
        if (TextPerfect != null) TextPerfect.Alpha = perfect ? 1f : 0f;
        if (TextGood != null) TextGood.Alpha = perfect ? 0f : 1f;
        StopSequence(labelHiding);
        labelHiding = StartSequence(HideLabels());
    }

    private IEnumerator HideLabels()
    {
        yield return Wait.Seconds(1f);
        TextPerfect?.Fade(0f, 0.8f);
        TextGood?.Fade(0f, 0.8f);
    }

    public void Spin()
    {
        if (playerBodyObject != null)
        {
            var t = playerBodyObject.Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, SPIN_DEGREES * MathF.PI / 180f);
        }
        spinCountDegree += SPIN_DEGREES;
        if (spinCountDegree < 355) return;
        spinCountDegree = -5;
        spinCount += 1;
        if (spinCount > 0 && SpinCountText != null)
        {
            var text = SpinCountText.GetComponentInChildren<Text>(includeInactive: true);
            if (text != null) text.Content = "x" + spinCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "!";
            SpinCountText.SetActive(true);
            SpinCountText.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0f), 0.5f, 10, 1f);
        }
    }

    // The strip's own hint (RunHint) writes the phase's line, in the player's language.
    private void ShowHowToPlay(string key)
    {
        if (textHowToPlay == null) return;
        HowToPlayKey = key;
        textHowToPlay.SetActive(true);
        textHowToPlay.GetComponent<Run.RunHint>()?.Refresh();
    }

    /// <summary>The one-line instruction of the run's phase, by its key in the translation table; empty before the run starts.</summary>
    public string HowToPlayKey { get; private set; } = "";

    /// <summary>The label the take-off earned; null until the skier jumped with a release.</summary>
    public JumpQuality? TookOffWith { get; private set; }

    /// <summary>True once the skier ran off the jump still holding, without a release.</summary>
    public bool TookOffLate { get; private set; }

    private void SetBodyColliderSize(Vector3 size)
    {
        var box = playerBodyObject?.GetComponent<BoxCollider>();
        if (box != null) box.Size = size;
    }

    // ---- Collisions, triggers, landing and the end of the run.

    protected override void Touched(string tag)
    {
        if (tag == "Floor") Land();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Tag;
        if (tag == "ReadyToJumpLine" && AppUtil.IS_PLAYING)
        {
            isReadyToJumping = true;
            readyToJumping();
        }
        if (tag == "JumpFailLine" && AppUtil.IS_PLAYING && !isJumping && isReadyToJumping) FailedTakeOff();
        if (tag == "Goal" && AppUtil.IS_PLAYING) ReachGoal();
    }

    private void FailedTakeOff()
    {
        TookOffLate = true;
        isJumping = true;
        isReadyToJumping = false;
        Engine.Time.TimeScale = 1f;
        if (playerRigidBody != null) playerRigidBody.Drag = 0.7f;
        if (isShowSnowParticles)
        {
            StopEmitting(SkiSnowLeft);
            StopEmitting(SkiSnowRight);
        }
    }

    // The goal ends the run at once. The run is closed with it, so that a landing after the
    // result dialog has opened neither pays nor counts the run a second time.
    private void ReachGoal()
    {
        AppUtil.IS_PLAYING = false;
        AppUtil.IS_GAMEOVER = true;
        TidyAfterFlight();
        EndGame();
    }

    // What the flight left on: the speed effect, the phase's hint and the long jump collider.
    private void TidyAfterFlight()
    {
        StopEmitting(SpeedEfect);
        textHowToPlay?.SetActive(false);
        SetBodyColliderSize(LandedColliderSize);
    }

    private void Land()
    {
        // The distance text last moved in the frame before the skier came down; its final word is the
        // landing itself, the z that a new best stores, so a record never reads a metre short of the best.
        if (isJumping && AppUtil.IS_PLAYING) ShowDistance();
        TidyAfterFlight();
        if (playerRigidBody != null)
            playerRigidBody.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        playerObject?.Transform.RotateTo(Vector3.Zero, 0.2f);

        var y = playerBodyObject != null ? playerBodyObject.Transform.Rotation.Y : 0f;
        var safe = IsSafeLanding(y) && !AppUtil.IS_GAMEOVER;
        LandedSafely = safe;
        AppUtil.IS_GAMEOVER = true;
        AppUtil.IS_PLAYING = false;
        StartSequence(safe ? SafeLanding() : MissLanding());
    }

    /// <summary>Safe when the body faces within about 35 degrees of its start: −0.3 ≤ y &lt; 0.3.</summary>
    public static bool IsSafeLanding(float rotationY) => rotationY >= -SAFE_LANDING_Y && rotationY < SAFE_LANDING_Y;

    public IEnumerator SafeLanding()
    {
        AppUtil.IS_PLAYER_WON = true;
        cameraController?.Transform.RotateTo(new Vector3(6f, -5f, 0f), 3f, Ease.OutExpo);
        playerBodyObject?.Transform.RotateTo(new Vector3(0f, 120f, 0f), 3f);
        if (playerRigidBody != null) playerRigidBody.Drag = 2f;
        isJumping = false;
        var best = Hills.Best(stageNumber);
        var z = playerObject != null ? playerObject.Transform.Position.Z : 0f;
        if (z >= best)
        {
            // Stored now, in a save of its own (with the hill it opens): a session that ends during the landing keeps the record.
            using (EncryptedPrefs.Batch())
            {
                openedHill = Hills.StoreBest(stageNumber, (int)z);
                Records.BestStored(stageNumber, Device.Clock.Now);
            }
            (bestBefore, storedBest) = (best, (int)z);
            AppUtil.IS_FIRED = true;
        }
        PlayerAnimator?.SetTrigger("SafeLanding");
        yield return Wait.Seconds(LANDING_SECONDS);
        EndGame();
    }

    public IEnumerator MissLanding()
    {
        AppUtil.IS_PLAYER_WON = false;
        if (playerRigidBody != null) playerRigidBody.Drag = 2f;
        isJumping = false;
        PlayerAnimator?.SetTrigger("MissLanding");
        yield return Wait.Seconds(LANDING_SECONDS);
        EndGame();
    }

    /// <summary>The coins of a run: ((turns × ((z × 3) / 5)) / 2) × 3 in whole numbers.</summary>
    public static int ComputeReward(int turns, int z) => turns * (z * 3 / 5) / 2 * 3;

    public void EndGame()
    {
        if (runEnded) return;
        runEnded = true;
        isJumping = false;
        var countedTurns = spinCount;
        if (spinCount == 0) spinCount = 1;
        var z = playerObject != null ? (int)playerObject.Transform.Position.Z : 0;
        Reward = ComputeReward(spinCount, z);

        var player = PlayerDataManager.Instance!.Player;
        var added = AppUtil.IS_PLAYER_WON ? Reward : Reward / 4;
        IReadOnlyList<BeatenRecord> beaten;
        // The end of the run is one save: the play count and whatever else it changes (the records).
        using (EncryptedPrefs.Batch())
        {
            player.PlayCount = player.PlayCount + 1;
            beaten = Records.RunEnded(stageNumber, LandedSafely == true, countedTurns, added, releaseQuality == JumpQuality.Perfect, storedBest, bestBefore, Device.Clock.Now);
        }
        if (playerRigidBody != null) playerRigidBody.Drag = 15f;

        if (AppUtil.IS_PLAYER_WON)
        {
            PlayerAnimator?.SetTrigger("Clear");
            SdkServices.Social.LogAppEvent("ClearCount", player.LevelCount);
            SdkServices.Analytics.ProgressionEvent(ProgressionStatus.Complete, "Tarnwick", ApplicationInfo.Version, player.LevelCount);
            MoneyManager.blockDestroyMoney += added;
        }
        else
        {
            SdkServices.Analytics.ProgressionEvent(ProgressionStatus.Fail, "Tarnwick", ApplicationInfo.Version, player.LevelCount);
            MoneyManager.blockDestroyMoney += added;
        }

        // Recorded before the dialog opens: the dialog tells this run's distance and turns.
        LastRun.Record(stageNumber, shownDistance, countedTurns, Reward, AppUtil.IS_PLAYER_WON, AppUtil.IS_FIRED, beaten, openedHill);
        var dialog = DialogManager.Instance!.Show(DialogId.ResultDialog);
        var canvas = dialog.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas != null)
        {
            canvas.WorldCamera = Engine.Find("Main Camera")?.GetComponent<Camera>();
            canvas.RenderMode = CanvasRenderMode.Camera;
            canvas.PlaneDistance = 2f;
        }
    }
}
