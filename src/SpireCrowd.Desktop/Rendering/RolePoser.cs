namespace SpireCrowd.Desktop;

/// <summary>
/// Poses the character figure from its animator: the state's name picks the motion, its normalized time drives it,
/// and for "run" the "Blend" float sets the pace (0.1 idle jog, 0.5 run, 0.8 sprint, 2 charge). Unknown states stand ready.
/// </summary>
public static class RolePoser
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Looping time wraps, so 2.25 becomes 0.25 and exactly 1 becomes 0. The raw seconds drive only
    /// the breathing, shiver and flutter, which therefore keep moving while the normalized time is
    /// held at 1.
    /// </summary>
    public static RolePose Pose(string state, float normalizedTime, bool loop, float blend, float seconds)
    {
        // A state that does not loop holds its last pose at 1; a looping one repeats.
        float t = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        if (state == "run") return Run(blend, t);
        // A prefix match: an attack name with an unknown ending still swings, through AttackKind's
        // fallback, instead of standing ready.
        if (state.StartsWith("attack", StringComparison.Ordinal)) return Attack(t, AttackKind(state));
        return state switch
        {
            "win" => Win(t),
            "throw_get" => ThrowGet(t),
            "throw_run" => ThrowRun(t),
            "throw" => Throw(t),
            "ready_dash" => ReadyDash(seconds),
            "dash" => Dash(seconds),
            _ => Ready(t, seconds),
        };
    }

    /// <summary>The falling body: limp, limbs flailing a little.</summary>
    public static RolePose Limp(float seconds, float seed)
    {
        // The seed shifts the phase, so bodies with different seeds flail out of step. The unequal
        // factors below keep the limbs from moving in unison.
        float f = seconds * 9f + seed;
        return new RolePose
        {
            headPitch = 20f,
            armL = -150f + 25f * MathF.Sin(f), armR = -140f + 25f * MathF.Cos(f * 1.1f),
            armLOut = 55f + 20f * MathF.Cos(f), armROut = 55f + 20f * MathF.Sin(f * 0.9f),
            legL = 15f * MathF.Sin(f * 1.3f), legR = -15f * MathF.Sin(f * 1.3f),
            legLOut = 25f + 10f * MathF.Sin(f * 1.3f), legROut = 25f + 10f * MathF.Cos(f * 1.2f),
        };
    }

    private static RolePose Run(float blend, float t)
    {
        float phase = t * Tau;
        float pace = Math.Clamp((blend - 0.05f) / 0.75f, 0f, 1f);
        float amp = 0.35f + 0.65f * pace;
        float charge = Math.Clamp((blend - 0.9f) / 1.1f, 0f, 1f);
        float s = MathF.Sin(phase);
        float swing = 55f * amp;
        var p = new RolePose
        {
            bob = MathF.Abs(MathF.Cos(phase)) * 0.05f * amp,
            lean = 4f + 14f * pace + 24f * charge,
            twist = s * 8f * amp * (1f - charge),
            legL = -s * 50f * amp, legR = s * 50f * amp,
            armL = s * swing, armR = -s * swing,
            armLOut = 8f, armROut = 8f,
        };
        p.headPitch = -p.lean * 0.6f;
        if (charge > 0f)
        {
            // The charge sweeps the arms back, as a sprinter leaning into the wind.
            p.armL = Lerp(p.armL, 70f + 8f * s, charge);
            p.armR = Lerp(p.armR, 70f - 8f * s, charge);
            p.armLOut = p.armROut = Lerp(8f, 18f, charge);
        }
        return Carry(p);
    }

    /// <summary>Head up in the carrying hand, whatever the swing of the arm: a weapon carried is held up, never dragged.</summary>
    public const float CarryAngle = 65f;

    private static RolePose Carry(RolePose p)
    {
        // The wrist takes up most of the arm's swing and some of the lean, so the weapon sways a little with the stride.
        p.wrist = -CarryAngle - 0.8f * p.armR - 0.6f * p.lean;
        return p;
    }

    private static RolePose Ready(float t, float seconds)
    {
        float breath = MathF.Sin(seconds * 3.2f);
        return Carry(new RolePose
        {
            bob = -0.02f + 0.01f * breath,
            lean = 8f,
            twist = -10f,
            headPitch = -4f,
            armR = -70f + 4f * breath, armL = -45f - 3f * breath,
            armROut = 12f, armLOut = 14f,
            legL = -14f, legR = 12f, legLOut = 9f, legROut = 9f,
        });
    }

    /// <summary>'s' sweep, 't' thrust, 'r' spin, 'h' heavy two-handed blow, anything else an overhead swing.</summary>
    private static char AttackKind(string state)
    {
        // The endings exclude one another, so the order of tests is free: "attack3" thrusts,
        // "attack2" sweeps, plain "attack" swings overhead.
        if (state.EndsWith("thrust", StringComparison.Ordinal) || state.EndsWith('3')) return 't';
        if (state.EndsWith("spin", StringComparison.Ordinal)) return 'r';
        if (state.EndsWith("heavy", StringComparison.Ordinal)) return 'h';
        if (state.EndsWith("sweep", StringComparison.Ordinal) || state.EndsWith('2')) return 's';
        return 'o';
    }

    private static RolePose Attack(float t, char variant)
    {
        var p = Ready(0f, 0f);
        // A blow swings the weapon with the forearm.
        p.wrist = 0f;
        p.legL = -28f;
        p.legR = 22f;
        if (variant == 'r')
        {
            // A full turn with the weapon held out.
            p.twist = 360f * Smooth(t);
            p.armR = -90f;
            p.armROut = 75f;
            p.armL = -20f;
            p.armLOut = 60f;
            p.lean = 6f;
            p.bob = 0.03f * MathF.Sin(t * MathF.PI);
            return p;
        }
        if (variant == 's')
        {
            // A wide sweep from the side.
            float k = Smooth(t);
            p.armR = -95f;
            p.armROut = Lerp(70f, -10f, k);
            p.twist = Lerp(-55f, 55f, k);
            p.lean = 12f;
            return p;
        }
        if (variant == 't')
        {
            // A thrust: lunge and reach.
            float k = t < 0.4f ? Smooth(t / 0.4f) : 1f - Smooth((t - 0.4f) / 0.6f);
            p.armR = Lerp(-60f, -95f, k);
            p.lean = Lerp(8f, 32f, k);
            p.bob = Lerp(-0.02f, -0.06f, k);
            return p;
        }
        if (t < 0.35f)
        {
            float k = Smooth(t / 0.35f);
            p.armR = Lerp(-70f, -170f, k);
            p.twist = Lerp(-10f, -28f, k);
            p.lean = Lerp(8f, -2f, k);
        }
        else if (t < 0.55f)
        {
            float k = Smooth((t - 0.35f) / 0.2f);
            p.armR = Lerp(-170f, 10f, k);
            p.twist = Lerp(-28f, 22f, k);
            p.lean = Lerp(-2f, 24f, k);
        }
        else
        {
            float k = Smooth((t - 0.55f) / 0.45f);
            p.armR = Lerp(10f, -70f, k);
            p.twist = Lerp(22f, -10f, k);
            p.lean = Lerp(24f, 8f, k);
        }
        if (variant == 'h')
        {
            // Both hands on the weapon, the whole body in the blow.
            p.armL = p.armR;
            p.armLOut = p.armROut = 4f;
            p.twist *= 0.4f;
            p.lean *= 1.4f;
            p.bob -= 0.03f;
        }
        return p;
    }

    private static RolePose Win(float t)
    {
        float j = MathF.Sin(t * Tau);
        // Zero in the second half of the cycle, so there is one hop per loop, while the arms keep
        // waving on j.
        float up = MathF.Max(0f, j);
        return new RolePose
        {
            bob = up * 0.2f,
            lean = -4f,
            headPitch = -12f,
            armL = -165f, armR = -165f,
            armLOut = 22f + 18f * j, armROut = 22f + 18f * j,
            legL = -22f * up, legR = -22f * up,
            legLOut = 6f, legROut = 6f,
        };
    }

    private static RolePose ThrowGet(float t)
    {
        float k = Smooth(Math.Clamp(t / 0.6f, 0f, 1f));
        return new RolePose
        {
            bob = -0.07f * k,
            lean = 55f * k,
            headPitch = -25f * k,
            armL = -85f * k, armR = -85f * k,
            armLOut = 14f, armROut = 14f,
            legL = -28f * k, legR = -20f * k,
            legLOut = 10f, legROut = 10f,
        };
    }

    private static RolePose ThrowRun(float t)
    {
        var p = Run(0.6f, t);
        p.armL = p.armR = -172f;
        p.armLOut = p.armROut = 14f;
        p.lean = 2f;
        p.twist = 0f;
        p.headPitch = 0f;
        return Carry(p);
    }

    private static RolePose Throw(float t)
    {
        var p = new RolePose { legL = -30f, legR = 24f, legLOut = 8f, legROut = 8f, armLOut = 14f, armROut = 14f };
        if (t < 0.4f)
        {
            float k = Smooth(t / 0.4f);
            // Starts at ThrowRun's arm angle. Keep -205 rather than the equal 155: Lerp works on
            // plain numbers, and from 155 the throw would sweep down past the legs instead of
            // overhead.
            p.armL = p.armR = Lerp(-172f, -205f, k);
            p.lean = Lerp(0f, -12f, k);
        }
        else if (t < 0.6f)
        {
            float k = Smooth((t - 0.4f) / 0.2f);
            p.armL = p.armR = Lerp(-205f, -55f, k);
            p.lean = Lerp(-12f, 26f, k);
        }
        else
        {
            float k = Smooth((t - 0.6f) / 0.4f);
            p.armL = p.armR = Lerp(-55f, -35f, k);
            p.lean = Lerp(26f, 10f, k);
        }
        return p;
    }

    private static RolePose ReadyDash(float seconds)
    {
        float shiver = MathF.Sin(seconds * 30f) * 1.5f;
        return Carry(new RolePose
        {
            bob = -0.08f,
            lean = 30f + shiver,
            headPitch = -22f,
            armL = 50f, armR = 50f, armLOut = 16f, armROut = 16f,
            legL = -38f, legR = 28f, legLOut = 6f, legROut = 6f,
        });
    }

    private static RolePose Dash(float seconds)
    {
        float flutter = MathF.Sin(seconds * 40f) * 4f;
        return Carry(new RolePose
        {
            bob = 0.03f,
            lean = 48f,
            headPitch = -36f,
            armL = 80f + flutter, armR = 80f - flutter, armLOut = 20f, armROut = 20f,
            legL = -58f, legR = 48f,
        });
    }

    /// <summary>
    /// Does not clamp t; callers pass values already within 0 to 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The slope is 0 at both ends, so joined phases meet without a jerk; 0.25 gives about
        // 0.16, 0.5 gives 0.5.
        return t * t * (3f - 2f * t);
    }
}
