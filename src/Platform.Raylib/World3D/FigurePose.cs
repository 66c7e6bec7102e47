using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Turns an animator's parameters into procedural motion. A "Figure" bobs while "IsRun", holds its arms
/// forward while "IsStack", works in the pose of its station's kind by "IsWork"/"WorkIndex", stands in one
/// of three idle ways by "Idle" (breathing, looking about, shifting its weight) and jumps with raised arms
/// for a second after "StartCheer"; "Offset" shifts its phase so figures side by side move out of step.
/// Arms are the figure's children whose names contain "arm" (left ones sit at negative x); they swing
/// about their own origin, the shoulder. A "Building" pulses while "IsWork".
/// </summary>
public struct FigurePose
{
    public const float CheerSeconds = 1f;
    private const float Deg = MathF.PI / 180f;

    /// <summary>Applied in the figure root's local space, before its own transform.</summary>
    public Matrix4x4 Body;
    public Matrix4x4 LeftArm, RightArm;

    public static FigurePose Rest => new() { Body = Matrix4x4.Identity, LeftArm = Matrix4x4.Identity, RightArm = Matrix4x4.Identity };

    public static FigurePose Of(Animator animator, float time)
    {
        var pose = Rest;
        if (!animator.Enabled) return pose;
        float speed = animator.Speed;
        // A phase per figure, so a queue of customers does not march in step.
        float offset = animator.GetFloat("Offset");
        float t = time * speed + (offset != 0f ? offset * 7f : (animator.GetHashCode() & 0xFF) / 97f);
        if (animator.Style == "Building")
        {
            if (animator.GetBool("IsWork"))
            {
                float s = MathF.Sin(t * 2f * MathF.PI * 2.5f);
                pose.Body = Matrix4x4.CreateScale(1f - 0.025f * s, 1f + 0.045f * s, 1f - 0.025f * s);
            }
            return pose;
        }

        bool run = animator.GetBool("IsRun");
        bool stack = animator.GetBool("IsStack");
        bool work = animator.GetBool("IsWork");
        animator.ConsumeTrigger("StartCheer");
        float sinceCheer = animator.TimeSinceTrigger("StartCheer") * MathF.Max(speed, 0.01f);

        float bob = 0, lean = 0, left = 0, right = 0, squash = 0, turn = 0, sway = 0;
        if (run)
        {
            float step = t * 2f * MathF.PI * 1.6f;
            bob = MathF.Abs(MathF.Sin(step)) * 0.08f;
            squash = -MathF.Cos(2 * step) * 0.03f;
            lean = 7f;
            left = MathF.Sin(step) * 35f;
            right = -left;
        }
        else
        {
            // Breathing, so a standing figure never looks frozen.
            squash = MathF.Sin(t * 2f * MathF.PI * 0.5f) * 0.012f;
            if (!work) IdleWay(animator.GetInteger("Idle"), t, ref turn, ref sway, ref left, ref right);
        }
        if (work)
        {
            float w = t * 2f * MathF.PI;
            WorkPose(animator.GetInteger("WorkIndex"), w, ref left, ref right, ref bob, ref lean);
        }
        if (stack)
        {
            // Carrying: arms reach forward under the stack and only sway a little.
            left = -80f + left * 0.15f;
            right = -80f + right * 0.15f;
            lean *= 0.5f;
        }
        if (sinceCheer < CheerSeconds)
        {
            float hop = sinceCheer * 2f; // two hops in the cheer
            bob = MathF.Sin((hop - MathF.Floor(hop)) * MathF.PI) * 0.35f;
            float wave = MathF.Sin(sinceCheer * 2f * MathF.PI * 3f) * 12f;
            left = -165f + wave;
            right = -165f - wave;
            lean = 0;
        }
        pose.Body = Matrix4x4.CreateScale(1f - squash * 0.5f, 1f + squash, 1f - squash * 0.5f)
            * Matrix4x4.CreateRotationZ(sway * Deg)
            * Matrix4x4.CreateRotationX(lean * Deg)
            * Matrix4x4.CreateRotationY(turn * Deg)
            * Matrix4x4.CreateTranslation(0, bob, 0);
        pose.LeftArm = Matrix4x4.CreateRotationX(left * Deg);
        pose.RightArm = Matrix4x4.CreateRotationX(right * Deg);
        return pose;
    }

    /// <summary>The hands at a station, one motion per kind of work; both stay in front of the body.</summary>
    private static void WorkPose(int kind, float w, ref float left, ref float right, ref float bob, ref float lean)
    {
        switch (kind)
        {
            case 1: // pressing: both hands push down hard together, the body leans in
                left = right = -75f + MathF.Max(0f, MathF.Sin(w * 2f)) * 30f;
                lean = 6f;
                bob += MathF.Max(0f, MathF.Sin(w * 2f)) * -0.04f;
                break;
            case 2: // mixing: hands stir round out of phase
                left = -60f + MathF.Sin(w * 2f) * 14f;
                right = -60f + MathF.Cos(w * 2f) * 14f;
                break;
            case 3: // baking: hands knead in turn
                left = -70f + MathF.Sin(w * 2.5f) * 20f;
                right = -70f - MathF.Sin(w * 2.5f) * 20f;
                break;
            case 4: // freezing: one hand scoops deep, the other holds the cup
                left = -55f;
                right = -85f + MathF.Sin(w * 1.5f) * 25f;
                lean = 4f;
                break;
            case 5: // topping: one hand high shakes the sprinkles, the other holds the dish
                left = -60f;
                right = -120f + MathF.Sin(w * 6f) * 10f;
                break;
            default: // chopping: both hands pump together
                left = right = -65f + MathF.Sin(w * 3f) * 18f;
                break;
        }
        bob += MathF.Abs(MathF.Sin(w * 1.5f)) * 0.02f;
    }

    /// <summary>Standing idle: 0 only breathes, 1 looks about, 2 shifts its weight from foot to foot.</summary>
    private static void IdleWay(int way, float t, ref float turn, ref float sway, ref float left, ref float right)
    {
        switch (way)
        {
            case 1:
                turn = MathF.Sin(t * 2f * MathF.PI * 0.23f) * 22f;
                break;
            case 2:
                sway = MathF.Sin(t * 2f * MathF.PI * 0.4f) * 5f;
                left = -8f - sway;
                right = -8f + sway;
                break;
        }
    }

    public static bool IsArmName(string name) => name.Contains("arm", StringComparison.OrdinalIgnoreCase);
}
