namespace Hopjack.Platform.Maths;

/// <summary>
/// Critically damped approach toward a target ("smooth damp"). The caller keeps the velocity state
/// between calls. Times are in seconds; <c>maxSpeed</c> limits the distance covered per second.
/// </summary>
public static class Smooth
{
    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/>.</summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        var v = new Vec3(velocity, 0f, 0f);
        Vec3 r = Damp(new Vec3(current, 0f, 0f), new Vec3(target, 0f, 0f), ref v, smoothTime, deltaTime, maxSpeed);
        velocity = v.X;
        return r.X;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/>.</summary>
    public static Vec2 Damp(Vec2 current, Vec2 target, ref Vec2 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        Vec3 v = new(velocity, 0f);
        Vec3 r = Damp(new Vec3(current, 0f), new Vec3(target, 0f), ref v, smoothTime, deltaTime, maxSpeed);
        velocity = new Vec2(v.X, v.Y);
        return new Vec2(r.X, r.Y);
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/>.</summary>
    public static Vec3 Damp(Vec3 current, Vec3 target, ref Vec3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        Vec3 change = current - target;
        Vec3 originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange)
        {
            change = change / MathF.Sqrt(sq) * maxChange;
        }

        target = current - change;
        Vec3 temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        Vec3 output = target + ((change + temp) * exp);
        if (Vec3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : Vec3.Zero;
        }

        return output;
    }
}
