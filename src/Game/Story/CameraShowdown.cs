using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;
using Game.Player;

namespace Game.Story;

/// <summary>
/// A camera tour at a level's start, before the player gets control: the on-screen controls hide, the camera
/// follows a target point that glides from the player through a list of places, pausing at each, and back;
/// then control returns. A held touch, click or key skips the rest of it.
/// </summary>
public sealed class CameraShowdown : Component
{
    /// <summary>The on-screen controls, hidden during the tour.</summary>
    [Required]
    public SceneObject? Controls;

    /// <summary>The camera's normal target: the player.</summary>
    [Required]
    public SceneObject? FollowThing1;

    /// <summary>The target point moved during the tour.</summary>
    [Required]
    public Transform? FollowThing2;

    /// <summary>The level's follow camera.</summary>
    [Required]
    public FollowCamera? CM;

    /// <summary>The tour's places; the first and the last are the player's position, whatever they say.</summary>
    public Vector3[] positions = [];

    /// <summary>One pace per leg: entry i paces the leg from place i to place i + 1 (a pace m of 1 or more takes about m² seconds).</summary>
    public float[] multipliers = [];

    private float wait;
    private WaitForSeconds? frameWait;
    private WaitForSeconds? pointWait;
    private float l;
    private float m;
    private int i;
    private bool gliding;

    protected override void OnCreate()
    {
        Controls!.SetActive(false);
        var start = FollowThing1!.Transform.Position;
        FollowThing2!.Position = start;
        positions[0] = start;
        positions[^1] = positions[0];
        CM!.Follow = FollowThing2;
    }

    protected override void OnStart()
    {
        PlayerMovement.Instance!.isAlive = false;
        StartRoutine(ShowDown());
    }

    protected override void Update()
    {
        if (SkipHeld())
        {
            ResetIt();
            return;
        }
        // A checkpoint puts the player in place only once the scene has started: until the first leg the
        // tour holds on wherever the player stands, so that it starts and ends there.
        if (!gliding)
            HoldOnPlayer();
    }

    private void HoldOnPlayer()
    {
        var p = FollowThing1!.Transform.Position;
        FollowThing2!.Position = p;
        positions[0] = p;
        positions[^1] = p;
    }

    // A finger on the screen skips the tour. On the desktop a held click does, and so does any control the
    // player would move with, so that the keyboard never moves the character behind a running tour.
    private bool SkipHeld() =>
        Input.Pointer.Held || Input.GetAxis("Horizontal") != 0f || Input.GetButton("Jump") || Input.GetAxis("Fire") > 0f || Input.GetButton("Submit");

    private IEnumerator ShowDown()
    {
        wait = 1.5f;
        yield return new WaitForSeconds(1.5f);
        i = 0;
        l = 0f;
        gliding = true;
        while (true)
        {
            if (i >= positions.Length - 1)
            {
                ResetIt();
                yield break;
            }
            m = multipliers[i];
            while (l < 1f)
            {
                var from = positions[i];
                var to = positions[i + 1];
                var x = from.X + (to.X - from.X) * l;
                var y = from.Y + (to.Y - from.Y) * l;
                l += Time.FrameDeltaTime / m;
                FollowThing2!.Position = new Vector3(x, y, 0f);
                yield return WaitForSeconds.Reuse(ref frameWait, Time.FrameDeltaTime * m);
            }
            l = 0f;
            yield return WaitForSeconds.Reuse(ref pointWait, wait);
            i++;
        }
    }

    private void ResetIt()
    {
        Controls!.SetActive(true);
        CM!.Follow = FollowThing1!.Transform;
        PlayerMovement.Instance!.isAlive = true;
        Destroy(this);
    }
}
