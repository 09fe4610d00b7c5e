namespace Engine;

public partial struct Vector3
{
    /// <summary>
    /// Moves current towards target like a critically damped spring (see Mathx.SmoothDamp), limiting the
    /// speed by length and never passing the target.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(Mathx.MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float decay = Mathx.SpringDecay(omega * deltaTime);

        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        Vector3 originalTarget = target;
        target = current - change;

        Vector3 temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * decay;
        Vector3 output = target + (change + temp) * decay;

        // Past the target when the step's overall direction flipped.
        if (Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Zero;
        }

        return output;
    }

    /// <summary>Smoothing with no speed limit, stepped by the frame's delta time.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathx.Infinity, Clock.DeltaTime);
}
