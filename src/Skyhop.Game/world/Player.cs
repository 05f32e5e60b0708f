using System.Collections;
using System.Numerics;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The one-touch character: runs by itself, jumps while the screen is held, gets one mid-air jump after
/// the first release, turns about on walls, scores on the first landing after every jump and builds a
/// streak of quick jumps that multiplies those points.
/// </summary>
public class Player : Component
{
    const float StreakKeepSeconds = 0.2f;
    const float StreakRaiseSeconds = 0.7f;
    const float WallJumpBoost = 1.3f;
    const float TextHeight = 3.25f;
    // Room between the letters of the death row, in world units along the run.
    const float DeathTextStep = 0.9f;
    internal static readonly Vector3 ParkedPosition = new(100, 100, 100);
    static readonly Quaternion TextRotation = Rotation.Euler(0, -90, 0);
    static readonly WaitForSeconds DeathTextSpacing = new(0.05f);
    static readonly WaitForSecondsRealtime PopupDelay = new(2f);

    public static Player? instance;

    /// <summary>Run speed factor and the length of the run direction: the run goes at speed²/100 units per second.</summary>
    public float speed = 10;
    /// <summary>Force of the first physics step of the next hold.</summary>
    public float jumpForce = 10;
    /// <summary>Force of every further physics step of the same hold.</summary>
    public float jumpForceFilling = 0.2f;
    /// <summary>The full jump force: a jump step of exactly this force is a full jump.</summary>
    public float originalJumpForce = 10;
    float lastJumpTimer = 1;
    public int currentPerfectStreak = 1;
    public int wallJumpCounter;
    int scoreMultiplier = 1;
    Vector3 moveDirection;
    public GameObject? model;
    Rigidbody body = null!;
    public Animator? animator;
    public GameObject[] modelTemplates = [];
    bool isHolding;
    // The press now going on was taken by the character (not by a button); only its release arms the mid-air jump.
    bool pressTaken;
    // The press was let go before any physics step had pushed for it (a tap inside one frame, or a short press
    // whose frames had no physics step); it is released right after its one jump step.
    bool releaseAfterStep;
    // A physics step has pushed for the press now going on.
    bool pressStepped;
    int pausedFrame = -1;
    // The body was stopped by a pause of the run, with this velocity, and moves on with it when the run resumes.
    bool heldStill;
    // The character died in this run; it lives again when a run starts or continues.
    bool dead;
    Vector3 heldVelocity;
    bool isGrounded = true;
    bool isWallJump;
    bool firstTimeCollision;
    public bool jumped;
    public bool isDoubleJump;
    public TrailRenderer? trail;
    public ParticleEffect? trailParticle;
    public ParticleEffect? doubleJumpParticle;
    public ParticleEffect? landParticle;
    Vector3 startPos;

    readonly List<string> encouragementTexts =
    [
        "Jump jump!", "Hop!", "One more!", "That's it!", "Keep it up!", "ROCKING!", "Excellent!", "Awesome!", "OMG!",
        "Badass!", "Genius!", "Legendary!", "Wow!", "Nice!", "Sweet!", "Cool!", "Ok!", "Good!", "Great!",
    ];

    // Read by tests and the report.
    internal bool IsGrounded => isGrounded;
    internal bool IsHolding => isHolding;
    internal int ScoreMultiplier => scoreMultiplier;
    internal Vector3 MoveDirection => moveDirection;
    internal Vector3 StartPosition => startPos;
    internal Rigidbody Body => body;
    internal bool IsDead => dead;

    protected override void Awake()
    {
        instance = this;
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The character needs a rigid body.");
        body.IsKinematic = true;
        moveDirection = new Vector3(0, 0, speed);
        jumped = false;
        isDoubleJump = false;
        startPos = Transform.Position;
        Transform.Position = ParkedPosition;
        isGrounded = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Creates one of the model templates, picked at random, under the character.</summary>
    public void RandomModel()
    {
        int r = GameRandom.Range(0, modelTemplates.Length);
        var copy = Instantiate(modelTemplates[r], Vector3.Zero, Quaternion.Identity);
        copy.Transform.SetParent(Transform, worldPositionStays: true);
        model = copy;
        animator = copy.GetComponent<Animator>();
    }

    protected override void Update()
    {
        var manager = GameManager.instance;
        if (manager is null || manager.paused)
        {
            pausedFrame = Time.FrameCount;
            return;
        }
        // The tap that starts or resumes the run (Play, Space, the dialog's NO) has already closed its button by now;
        // it is that button's, not a jump. A hold let go during the pause ends here; one still held goes on.
        if (pausedFrame == Time.FrameCount - 1 && !Input.GetPrimary())
        {
            pressTaken = false;
            isHolding = false;
            releaseAfterStep = false;
        }
        // A press that lands on a button (the home button) is the button's, not a jump, and so is its release.
        else if (Input.GetPrimaryDown() && !(Input.GetPointerDown() && Input.IsPointerOverUi()))
        {
            isHolding = true;
            pressTaken = true;
            pressStepped = false;
        }

        if (Input.GetPrimaryUp() && pressTaken)
        {
            // Physics steps come before this frame work and not every frame has one, so a press let go in the frame
            // it began, or a frame or two later, may not have had its jump step yet: it keeps the press for the next
            // physics step, and the release follows that step. Every press the character takes gives a jump step.
            if (isHolding && !pressStepped) releaseAfterStep = true;
            else releasePress();
        }
        else if (isGrounded)
        {
            lastJumpTimer += Time.DeltaTime;
            if (lastJumpTimer > StreakKeepSeconds && currentPerfectStreak >= 2)
            {
                lastJumpTimer = 0;
                currentPerfectStreak = 1;
                manager.hideStreakNumber();
            }
        }

        var progress = ProgressSlider.instance;
        if (progress is not null)
        {
            progress.currentProgress = Transform.Position.Z;
            progress.updateProgressBar();
        }

        Transform.Translate(moveDirection * speed / 100f * Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        // A hold waits out a pause of the run: the body stands still and takes no force.
        if (!isHolding || heldStill) return;
        jump();
        pressStepped = true;
        isWallJump = false;
        lastJumpTimer = 0;
        if (releaseAfterStep) releasePress();
    }

    // The end of a press the character took: the first release arms the mid-air jump.
    void releasePress()
    {
        releaseAfterStep = false;
        pressTaken = false;
        isHolding = false;
        if (!isDoubleJump)
        {
            Log.Debug("IS DOUBLE JUMP --------------- ");
            isDoubleJump = true;
            jumpForce = originalJumpForce;
        }
        jumped = false;
        isGrounded = false;
    }

    /// <summary>The jump step of a hold: the first step pushes with the jump force, every further one with the filling force.</summary>
    /// <remarks>
    /// After the first step the jump force is already the filling force, whether the hold goes on or not: a hold
    /// of one step (a tap) leaves the force where a longer hold leaves it, so a third press in the air only pushes
    /// gently instead of jumping in full again. Only a landing or the first release gives the full force back.
    /// </remarks>
    public void jump()
    {
        float force;
        if (!jumped) force = jumpForce;
        else
        {
            jumpForce = jumpForceFilling;
            force = jumpForceFilling;
        }
        jumped = true;
        makeTheJump(force, false);
        jumpForce = jumpForceFilling;
    }

    /// <summary>One jump step: a full jump zeroes the fall and counts for the streak; a wall jump turns the run about.</summary>
    public void makeTheJump(float height, bool trampoline)
    {
        firstTimeCollision = true;

        bool fullJump = height == originalJumpForce || trampoline;
        if (fullJump)
        {
            body.Velocity = Vector3.Zero;
            SoundManager.instance?.playAudio("jump");
            addPerfectStreak();
            animator?.SetTrigger(isDoubleJump ? "DoubleJump" : "Jump");
            if (isDoubleJump) doubleJumpParticle?.Play();
        }

        if (isWallJump)
        {
            if (!fullJump) addPerfectStreak();
            wallJumpCounter++;
            CountWallJump(wallJumpCounter);
            moveDirection = -moveDirection;
            jumpForce = originalJumpForce;
            if (model is not null)
            {
                float y = model.Transform.LocalEulerAngles.Y;
                model.Transform.Rotation = Rotation.Euler(0, y + 180, 0);
            }
            isWallJump = false;
            height *= WallJumpBoost;
        }

        body.AddForce(new Vector3(0, height * 100, 0), ForceMode.Force);
    }

    // Wall-jump spamming inside one wall section is mocked, then made worthless, then punished.
    void CountWallJump(int n)
    {
        if (n >= 4 && n <= 9) spawn3DText("UGH", 0);
        else if (n == 10)
        {
            scoreMultiplier = 0;
            spawn3DText("YOU\nBETTER\nSTOP", 0);
        }
        else if (n == 11 || n == 12) scoreMultiplier = 0;
        else if (n == 13)
        {
            scoreMultiplier = -10;
            spawn3DText("FINE\nTHEN", 0);
        }
        else if (n >= 14) scoreMultiplier = -10;
    }

    void addPerfectStreak()
    {
        if (isDoubleJump) return;
        if (lastJumpTimer < StreakRaiseSeconds)
        {
            int s = currentPerfectStreak;
            currentPerfectStreak = s + 1;
            if (s >= 1 && s <= 8)
            {
                SoundManager.instance?.playAudio(GameSounds.StreakStep(s));
                GameManager.instance?.setStreakColor(s);
                spawn3DText(encouragementTexts[GameRandom.Range(0, encouragementTexts.Count)], 3);
            }
            GameManager.instance?.showStreakNumber(currentPerfectStreak);
        }
        else currentPerfectStreak = 1;
        lastJumpTimer = 0;
    }

    void spawn3DText(string text, float heightAdded) =>
        TextMeshSpawner.instance?.spawnText(text, Transform.Position + new Vector3(0, heightAdded + TextHeight, 0), TextRotation, 0.5f, 3.0f);

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Transform;
        var own = Transform.Position;
        var block = other.Position;
        // Blocks are centred on their node: the checkpoint is the middle of the top face, where a continue stands.
        float top = collision.Collider.Bounds.Max.Y;
        if (own.Z > block.Z - 0.5f * other.LocalScale.Z && own.Y > top)
            GameManager.instance?.SetCheckpoint(new Vector3(block.X, top, block.Z));

        touchGround();

        if (firstTimeCollision)
        {
            GameManager.instance?.addPoint(scoreMultiplier);
            SoundManager.instance?.playAudio(GameSounds.Land);
            var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : own;
            Pool.Spawn(Constants.POOL_EFFECT_LAND_JUMP, at, Quaternion.Identity);
            landParticle?.Play();
            firstTimeCollision = false;
        }
    }

    void touchGround()
    {
        Log.Debug("TOUCH GROUND ------------ ");
        HapticManager.Vibrate();
        jumped = false;
        isGrounded = true;
        jumpForce = originalJumpForce;
        isDoubleJump = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Zones touched in the step of the death, after it, are touched by nobody.
        if (dead) return;
        var zone = other.GameObject;
        switch (zone.Tag)
        {
            case "Deathzone":
                DeadHanle();
                break;
            case "Trampoline":
                var trampoline = zone.GetComponent<Trampoline>()!;
                if (trampoline.isAI)
                {
                    // An enemy dies only when stomped from above; met any other way, its body kills the character.
                    if (!ComesDownOn(other)) break;
                    trampoline.destroyAI();
                }
                SoundManager.instance?.playAudio(GameSounds.Trampoline);
                makeTheJump(trampoline.force, true);
                break;
            case "Coin":
                GameManager.instance?.getCoin(zone.Transform.Position, zone.GetComponent<Collectable>()!.type);
                zone.SetActive(false);
                break;
            case "Wall":
                isWallJump = true;
                break;
            case "WallEnd":
                scoreMultiplier = 1;
                break;
        }
    }

    // Coming down on a zone from above: falling, with the feet above the zone's bottom one physics step ago.
    bool ComesDownOn(Collider zone)
    {
        float fall = body.Velocity.Y;
        if (fall > 0f) return false;
        var own = GetComponent<Collider>();
        float feet = own is not null ? own.Bounds.Min.Y : Transform.Position.Y;
        float feetBefore = feet - fall * Time.FixedDeltaTime;
        return feetBefore >= zone.Bounds.Min.Y - StompTolerance;
    }

    const float StompTolerance = 0.05f;

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Wall")) isWallJump = false;
    }

    /// <summary>Death by a bouncing hazard: the camera stops where it is.</summary>
    public void TakeDamage()
    {
        Log.Debug("Take Damage -------------- ");
        body.Velocity = Vector3.Zero;
        GameManager.instance?.DeactiveCameraMovement();
        DeadHanle();
    }

    void DeadHanle()
    {
        // Two death zones (or a zone and a hazard) touched in one physics step are still one death.
        if (dead) return;
        dead = true;
        var position = Transform.Position;
        StartRoutine(DeathTexts(position));
        disablePlayer(false);
        GameManager.instance?.Dead(position);
        int hearts = GameData.Instance.Heart;
        StartRoutine(OpenPopupLater(hearts));
    }

    IEnumerator OpenPopupLater(int heartsAtDeath)
    {
        yield return PopupDelay;
        var manager = GameManager.instance;
        if (manager is null) yield break;
        if (heartsAtDeath <= 0) manager.OpenPopupNoMoreHeart();
        else manager.OpenPopupContinue();
    }

    // A row of "A" that rises and fades out over about two seconds. The row runs along the run, which the camera
    // shows across the screen, from the character forward (screen right), so the whole row is in view.
    IEnumerator DeathTexts(Vector3 position)
    {
        for (int i = 0; i < 8; i++)
        {
            var text = Pool.Spawn(Constants.POOL_EFFECT_3D_TEXT, position + new Vector3(0, 0, i * DeathTextStep), TextRotation);
            var label = text.GetComponentInChildren<TextLabel3D>();
            if (label is not null)
            {
                label.Alpha = 1;
                label.Text = "A";
                var shadow = TextMeshSpawner.ShadowOf(text, label);
                if (shadow is not null) shadow.Text = "A";
                StartRoutine(FadeDeathText(text, label, shadow));
            }
            yield return DeathTextSpacing;
        }
    }

    // Each letter rises and grows as it fades, but stops under the top bar (the bars the floating labels keep under).
    static IEnumerator FadeDeathText(GameObject text, TextLabel3D label, TextLabel3D? shadow)
    {
        while (label.Alpha > 0)
        {
            if (shadow is not null) shadow.Alpha = label.Alpha;
            yield return WaitForEndOfFrame.Instance;
            float dt = Time.DeltaTime;
            label.Alpha -= 0.5f * dt;
            text.Transform.Translate(new Vector3(0, 25 * dt, 0));
            text.Transform.LocalScale += new Vector3(0.1f * dt);
            if (TextMeshSpawner.instance is { } spawner && Camera.Main is { } camera)
                text.Transform.Position += spawner.UnderTheBars(camera, text.Transform.Position, label.Text, label.FontSize * text.Transform.LossyScale.Y);
        }
        Destroy(text);
    }

    /// <summary>Starts a run from the start position.</summary>
    public void StartRun()
    {
        Transform.Position = startPos;
        dead = false;
        body.IsKinematic = false;
        trail?.Clear();
    }

    /// <summary>Puts the character back at a checkpoint for a continue in place; it moves again with <see cref="enablePlayer"/>.</summary>
    public void PrepareToRun(Vector3 checkPoint)
    {
        Transform.Position = checkPoint;
        model?.SetActive(true);
        trail?.Clear();
        if (animator is not null) animator.Enabled = false;
        SetColliderEnabled(true);
    }

    public void enablePlayer()
    {
        if (animator is not null) animator.Enabled = true;
        dead = false;
        moveDirection = new Vector3(0, 0, speed);
        body.Velocity = Vector3.Zero;
        body.IsKinematic = false;
        model?.SetActive(true);
        SetColliderEnabled(true);
        Enabled = true;
    }

    /// <summary>Freezes the character and stops its per-frame and physics-step work; the model stays only if visible.</summary>
    public void disablePlayer(bool visibile)
    {
        body.IsKinematic = true;
        model?.SetActive(visibile);
        SetColliderEnabled(false);
        Enabled = false;
    }

    void SetColliderEnabled(bool value)
    {
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = value;
    }

    /// <summary>
    /// While the run is paused the body stands still where it is, in the air too, and touches nothing new; on
    /// resume it moves on with the velocity it had. A body already frozen (parked, dead, sliding down the flag) is left alone.
    /// </summary>
    internal void HoldStill(bool still)
    {
        if (still)
        {
            if (heldStill || body.IsKinematic) return;
            heldVelocity = body.Velocity;
            body.IsKinematic = true;
            heldStill = true;
        }
        else if (heldStill)
        {
            heldStill = false;
            body.IsKinematic = false;
            body.Velocity = heldVelocity;
        }
    }

    /// <summary>Ends the current hold.</summary>
    public void releaseButton() => isHolding = false;

    /// <summary>Starts a hold from an on-screen control; the pointer's release ends it like any press the character took.</summary>
    public void holdButton()
    {
        isHolding = true;
        pressTaken = true;
    }

    public void resetJumpForce() => jumpForce = originalJumpForce;

    public void resetModelRotation()
    {
        if (model is not null) model.Transform.Rotation = Quaternion.Identity;
    }
}
