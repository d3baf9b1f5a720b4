namespace Motoville.Engine.Animation;

/// <summary>Finds the pair of keys around a time; shared by the rotation and position tracks.</summary>
internal static class KeySearch
{
    /// <summary>
    /// False when one key alone gives the value (<paramref name="a"/>). Otherwise the value lies between keys
    /// <paramref name="a"/> and <paramref name="b"/> at fraction <paramref name="t"/>. In a looping clip the stretch
    /// after the last key (and before the first) blends toward the key at the other end, so the loop has no seam.
    /// </summary>
    public static bool Find(float[] times, float time, bool loop, float length, out int a, out int b, out float t)
    {
        int n = times.Length;
        b = 0; t = 0f;
        if (n == 1) { a = 0; return false; }
        if (time <= times[0])
        {
            if (!loop || time >= times[0] || times[0] <= 0f) { a = 0; return false; }
            // Between the last key (one loop earlier) and the first.
            float gap = times[0] + (length - times[n - 1]);
            a = n - 1; b = 0;
            t = gap > 1e-6f ? (time + length - times[n - 1]) / gap : 1f;
            return true;
        }
        if (time >= times[n - 1])
        {
            if (!loop || times[n - 1] >= length) { a = n - 1; return false; }
            float gap = times[0] + (length - times[n - 1]);
            a = n - 1; b = 0;
            t = gap > 1e-6f ? (time - times[n - 1]) / gap : 0f;
            return true;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        a = lo; b = hi;
        t = (time - times[lo]) / (times[hi] - times[lo]);
        return true;
    }
}
