using System.Numerics;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Turns an animator's parameters into procedural motion. A "Figure" bobs while "IsRun", holds its arms
/// forward while "IsStack", works by "IsWork"/"WorkIndex" and jumps with raised arms for a second after
/// "StartCheer". Arms are the figure's children whose names contain "arm" (left ones sit at negative x);
/// they swing about their own origin, the shoulder. A "Building" pulses while "IsWork".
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
        float t = time * speed + (animator.GetHashCode() & 0xFF) / 97f;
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

        float bob = 0, lean = 0, left = 0, right = 0, squash = 0;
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
        }
        if (work)
        {
            int kind = animator.GetInteger("WorkIndex");
            float w = t * 2f * MathF.PI;
            switch (kind % 3)
            {
                case 0: // chopping: both hands pump together
                    left = right = -65f + MathF.Sin(w * 3f) * 18f;
                    break;
                case 1: // stirring: hands circle out of phase
                    left = -60f + MathF.Sin(w * 2f) * 14f;
                    right = -60f + MathF.Cos(w * 2f) * 14f;
                    break;
                default: // kneading: hands push in turn
                    left = -70f + MathF.Sin(w * 2.5f) * 20f;
                    right = -70f - MathF.Sin(w * 2.5f) * 20f;
                    break;
            }
            bob += MathF.Abs(MathF.Sin(w * 1.5f)) * 0.02f;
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
            * Matrix4x4.CreateRotationX(lean * Deg)
            * Matrix4x4.CreateTranslation(0, bob, 0);
        pose.LeftArm = Matrix4x4.CreateRotationX(left * Deg);
        pose.RightArm = Matrix4x4.CreateRotationX(right * Deg);
        return pose;
    }

    public static bool IsArmName(string name) => name.Contains("arm", StringComparison.OrdinalIgnoreCase);
}
