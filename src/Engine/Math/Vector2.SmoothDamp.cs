namespace Engine;

public partial struct Vector2
{
    /// <summary>
    /// Moves current towards target like a critically damped spring (see Mathx.SmoothDamp), limiting the
    /// speed by length and never passing the target.
    /// </summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(Mathx.MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Mathx.SpringDecay(omega * deltaTime);

        Vector2 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector2 originalTarget = target;
        target = current - change;

        Vector2 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        Vector2 output = target + (change + temp) * decay;

        // Past the target when the step's overall direction flipped.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Zero;
        }

        return output;
    }

    /// <summary>Smoothing with no speed limit, stepped by the frame's delta time.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathx.Infinity, Clock.DeltaTime);
}
