namespace Tivora.MobileComponents;

/// <summary>
/// The arithmetic of host clock synchronisation: the offset of one request/reply sample and the
/// removal of outlying offsets before they are averaged. Pure and thread-safe.
/// </summary>
public static class ClockOffsetFilter
{
    /// <summary>Host clock minus phone clock for one exchange: ((t1 - t0) + (t2 - t3)) / 2.</summary>
    public static float Offset(float t0, float t1, float t2, float t3) => ((t1 - t0) + (t2 - t3)) * 0.5f;

    /// <summary>
    /// Removes outliers pass by pass: an offset stays while it lies closer to the average than 1.5 times
    /// the spread between the quartiles. Stops when fewer than 4 remain or a pass removes nothing.
    /// A pass that would remove every offset (no spread, or one far value dragging the average away)
    /// is not applied, so the result is never empty while the input is not.
    /// </summary>
    public static List<float> RemoveOutliers(IReadOnlyList<float> offsets)
    {
        var current = new List<float>(offsets);
        while (current.Count >= 4)
        {
            var sorted = new List<float>(current);
            sorted.Sort();
            int n = sorted.Count;
            int h = n / 2;
            int quartile = (h / 2) + (h % 2);
            float q1 = sorted[quartile];
            float q3 = sorted[h + (n % 2) + quartile];
            float mean = Average(current);
            float band = 1.5f * (q3 - q1);

            var kept = new List<float>(current.Count);
            foreach (float x in current)
            {
                if (Math.Abs(mean - x) < band)
                {
                    kept.Add(x);
                }
            }

            if (kept.Count == 0 || kept.Count == current.Count)
            {
                return kept.Count == 0 ? current : kept;
            }

            current = kept;
        }

        return current;
    }

    public static float Average(IReadOnlyList<float> values)
    {
        if (values.Count == 0)
        {
            return 0f;
        }

        double sum = 0;
        foreach (float v in values)
        {
            sum += v;
        }

        return (float)(sum / values.Count);
    }
}
