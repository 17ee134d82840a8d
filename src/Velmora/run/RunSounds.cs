using Velmora.Controller;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Run;

/// <summary>
/// The sounds of a run, read from the run controller's state each frame: snow under the skis on the
/// in-run (louder and higher with speed, smoother while crouching, slowed with the slow motion), the
/// charge tone rising with the jump-power rate with a tick and a chime as the good and perfect ranges
/// open, the take-off whoosh, wind in the air growing with speed, a tick for each counted turn, and the
/// landing: a thud and a cheer (a bigger one for a new best), or a tumble and a groan, over the wind
/// dying away until the result.
/// </summary>
[TemplateComponent]
public sealed class RunSounds : Behaviour
{
    public const string WHOOSH = "Sounds/takeoff_whoosh";
    public const string GOOD = "Sounds/ready_good";
    public const string PERFECT = "Sounds/ready_perfect";
    public const string TURN = "Sounds/spin_tick";
    public const string THUD = "Sounds/land_thud";
    public const string CHEER = "Sounds/crowd_cheer";
    public const string BIG_CHEER = "Sounds/crowd_cheer_big";
    public const string TUMBLE = "Sounds/miss_tumble";
    public const string GROAN = "Sounds/crowd_groan";

    /// <summary>Speeds (metres a second) at which the skis and the wind reach their full sound.</summary>
    public const float FULL_SKI_SPEED = 35f, FULL_WIND_SPEED = 45f;

    // How fast a loop's volume follows its target, per real second: quick, but never a step.
    private const float Follow = 8f;

    // Once the skier is down the wind dies away slowly instead, into the result's sting, so the landing's
    // crowd and the result's sting are never parted by silence.
    private const float WindDiesAway = 1.5f;

    [TemplateField] public AudioSource? skis;
    [TemplateField] public AudioSource? skisCrouching;
    [TemplateField] public AudioSource? wind;
    [TemplateField] public AudioSource? chargeTone;

    private PlayerController? player;
    private bool wasReady, wasJumping, wasOver;
    private int turns;
    private JumpQuality reached;

    protected override void OnStart() => player = Engine.FindObjectOfType<PlayerController>();

    protected override void OnFrame()
    {
        if (!Alive(player)) return;
        var p = player;
        var audio = AudioSystem.Of(GameObject.Engine);
        var dt = GameObject.Engine.Time.UnscaledDeltaTime;
        var playing = AppUtil.IS_PLAYING;
        var over = AppUtil.IS_GAMEOVER;
        var speed = p.playerRigidBody != null ? p.playerRigidBody.Velocity.Length() : 0f;
        var ready = playing && p.isReadyToJumping && !p.isJumping;
        var onSnow = playing && !p.isJumping && !over;
        var inAir = playing && p.isJumping && !over;

        // The in-run: standing and crouching are two loops, crossfaded by the hold.
        // Heard for most of every run: kept below the moments that matter.
        var skiLevel = onSnow ? 0.7f * MathF.Sqrt(Math.Clamp(speed / FULL_SKI_SPEED, 0f, 1f)) : 0f;
        var skiPitch = 0.75f + 0.5f * Math.Clamp(speed / FULL_SKI_SPEED, 0f, 1f);
        Drive(skis, p.isHolding ? 0f : skiLevel, skiPitch, dt);
        Drive(skisCrouching, p.isHolding ? skiLevel : 0f, skiPitch * 0.95f, dt);

        // Under the turns' ticks: each must stand well clear of it.
        var windShare = Math.Clamp(speed / FULL_WIND_SPEED, 0f, 1f);
        Drive(wind, inAir ? 0.12f + 0.5f * windShare : 0f, 0.8f + 0.5f * windShare, dt, follow: over ? WindDiesAway : Follow);

        // The charge: its tone rises with the rate; reaching each range is marked once.
        Drive(chargeTone, ready ? 0.8f : 0f, 0.6f + 0.9f * p.JumpPowerRate, dt, follow: 30f);
        if (ready && !wasReady) reached = JumpQuality.None;
        if (ready)
        {
            // The label a release now would earn, as the jump judges it.
            var quality = PlayerController.QualityOf(p.JumpPowerRate);
            if (quality > reached)
            {
                audio.PlayOneShot(quality == JumpQuality.Perfect ? PERFECT : GOOD);
                reached = quality;
            }
        }

        // A release at the ready line jumps; running off the line still holding is a failed take-off, without the whoosh.
        if (p.isJumping && !wasJumping && wasReady && !p.isHolding) audio.PlayOneShot(WHOOSH);
        if (p.isJumping && !wasJumping) turns = 0;

        // Only turns in the air count: the run's end lifts a turnless run's count to one for its reward.
        if (inAir && p.spinCount > turns)
        {
            turns = p.spinCount;
            audio.PlayOneShot(TURN, 1f, 1f + 0.04f * Math.Min(turns, 12));
        }

        if (over && !wasOver) Landed(audio, p);
        wasReady = ready;
        wasJumping = p.isJumping;
        wasOver = over;
    }

    private static void Landed(AudioSystem audio, PlayerController p)
    {
        // The goal ends a run in the air: the crowd cheers, but nothing hit the snow.
        if (p.RunEnded)
        {
            audio.PlayOneShot(CHEER);
            return;
        }
        if (AppUtil.IS_PLAYER_WON)
        {
            audio.PlayOneShot(THUD);
            audio.PlayOneShot(AppUtil.IS_FIRED ? BIG_CHEER : CHEER);
        }
        else
        {
            audio.PlayOneShot(TUMBLE);
            audio.PlayOneShot(GROAN, 0.9f);
        }
    }

    /// <summary>Moves a loop towards a level and pitch; it starts when it has something to say and stops when it falls silent.</summary>
    private static void Drive(AudioSource? source, float level, float pitch, float dt, float follow = Follow)
    {
        if (source == null || source.IsDestroyed) return;
        var step = Math.Min(1f, follow * dt);
        source.Volume += (level - source.Volume) * step;
        source.Pitch = pitch;
        if (level > 0f && !source.IsPlaying) source.Play();
        else if (level <= 0f && source.Volume < 0.002f && source.IsPlaying)
        {
            source.Volume = 0f;
            source.Stop();
        }
    }
}
