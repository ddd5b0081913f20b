namespace Tavrin;

/// <summary>
/// Critically damped easing of a value towards a target: it arrives in about the smooth time without overshoot,
/// and keeps its rate of change between calls so that a moving target is followed smoothly.
/// </summary>
internal static class CriticalDamping
{
    public static float Towards(float current, float target, ref float rate, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A zero smooth time would divide by zero; a tiny one already means "arrive at once".
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap, accurate stand-in for exp(-x) over the range a frame can take.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (rate + omega * change) * deltaTime;
        rate = (rate - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // Never pass the target: the last step lands on it and the rate stops.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            rate = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }
}
