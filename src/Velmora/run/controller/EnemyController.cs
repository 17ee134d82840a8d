using System.Collections;
using System.Numerics;
using Velmora.Platform.Animation;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Controller;

/// <summary>
/// A rival racing the skier to the goal under an umbrella that opens and closes every 4 s of game
/// time. Open, it lifts the rival and catches the fans' wind; closed, the rain brakes it. Its own
/// pushes are added once a frame of the game, 60 a second of real time.
/// </summary>
[TemplateComponent]
public sealed class EnemyController : SlopeRunner
{
    /// <summary>
    /// Waited in game time, so a phase spent wholly in the skier's slow motion of 0.2 lasts 4 / 0.2
    /// = 20 real seconds.
    /// </summary>
    public const float UMBRELLA_SECONDS = 4f;
    private static readonly Vector3 OpenSize = new(1.9f, 1f, 1f);
    private static readonly Vector3 ClosedSize = new(1f, 1f, 1f);

    [TemplateField] public Animator? PlayerUmbrellaAnimator;
    public bool isOpenUmbrella = true;
    public bool startGame;

    private Rigidbody? body;
    private BoxCollider? box;

    /// <summary>
    /// The body's constraints from before the hold; OnCreate must read them before FreezeAll
    /// overwrites them.
    /// </summary>
    private RigidbodyConstraints racingConstraints;

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody>();
        box = GetComponent<BoxCollider>();
        // The in-run has no friction: a rival left free before the run would slide down to the
        // goal and take the race before it starts. It is held where the stage put it instead.
        if (body == null) return;
        racingConstraints = body.Constraints;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    protected override void OnFrame()
    {
        if (AppUtil.IS_GAMEOVER) return;
        if (AppUtil.IS_PLAYING && !startGame)
        {
            startGame = true;
            if (body != null) body.Constraints = racingConstraints;
            PlayerAnimator?.SetTrigger("StartRunning");
            StartSequence(FirstOpenUmbrella());
        }
        if (!AppUtil.IS_PLAYING || body == null) return;

        var v = body.Velocity.Z;
        body.AddForce(v <= 10f ? new Vector3(0f, 0f, 9f) : new Vector3(0f, 0f, -5f), ForceMode.Force);
        if (isOpenUmbrella) body.AddForce(new Vector3(0f, 40f, 0f), ForceMode.Force);
    }

    /// <summary>
    /// Sends no animator trigger, as isOpenUmbrella starts out true; after it, the two sequences
    /// below start each other without checking the run's state.
    /// </summary>
    public IEnumerator FirstOpenUmbrella()
    {
        isOpenUmbrella = true;
        SetSize(OpenSize);
        yield return Wait.Seconds(UMBRELLA_SECONDS);
        StartSequence(CloseUmbrella());
    }

    public IEnumerator CloseUmbrella()
    {
        PlayerUmbrellaAnimator?.SetTrigger("CloseUmbrella");
        isOpenUmbrella = false;
        SetSize(ClosedSize);
        yield return Wait.Seconds(UMBRELLA_SECONDS);
        StartSequence(OpenUmbrella());
    }

    public IEnumerator OpenUmbrella()
    {
        PlayerUmbrellaAnimator?.SetTrigger("OpenUmbrella");
        isOpenUmbrella = true;
        SetSize(OpenSize);
        yield return Wait.Seconds(UMBRELLA_SECONDS);
        StartSequence(CloseUmbrella());
    }

    private void SetSize(Vector3 size)
    {
        if (box != null) box.Size = size;
    }

    protected override void Touched(string tag)
    {
        if (tag == "floor") PlayerAnimator?.SetTrigger("StartRunning");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Tag;
        if (tag == "Goal" && AppUtil.IS_PLAYING && AppUtil.IS_PLAYER_WON && !AppUtil.IS_GAMEOVER) AppUtil.IS_PLAYER_WON = false;
        if (body == null) return;
        if (tag == "Fan" && AppUtil.IS_PLAYING && isOpenUmbrella) body.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        if (tag == "FanDown" && AppUtil.IS_PLAYING && isOpenUmbrella) body.AddForce(new Vector3(0f, -12f, 0f), ForceMode.Impulse);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (body == null) return;
        var tag = other.Tag;
        var v = body.Velocity.Z;
        if (tag == "FanAgainst" && AppUtil.IS_PLAYING && isOpenUmbrella && v >= -8f)
        {
            Log.Info("向かい風");
            body.AddForce(new Vector3(0f, 0f, -12f), ForceMode.Force);
        }
        if (tag == "FanToward" && AppUtil.IS_PLAYING && isOpenUmbrella && v <= 20f)
        {
            Log.Info("追い風");
            body.AddForce(new Vector3(0f, 0f, 12f), ForceMode.Force);
        }
        if (tag == "RainArea" && AppUtil.IS_PLAYING && !isOpenUmbrella && v >= 2f)
        {
            Log.Info("向かい風");
            body.AddForce(new Vector3(0f, 0f, -20f), ForceMode.Force);
        }
    }
}
