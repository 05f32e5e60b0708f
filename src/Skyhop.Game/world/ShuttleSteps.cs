namespace Skyhop.Game;

/// <summary>
/// The walk of a mover that goes one fixed length along its axis every physics step and turns about once it is at
/// least its distance from where it started: out, back past the start to the same distance on the other side,
/// and home again, as a function of the number of steps it has made.
/// </summary>
internal struct ShuttleSteps
{
    float step;
    long turn;

    /// <summary>Steps from the start to the far end (the first at or past the distance); 0 when it does not move.</summary>
    public readonly long Turn => turn;

    /// <summary>Steps of one whole walk, out, back and home.</summary>
    public readonly long Period => 4 * turn;

    public void Measure(float stepLength, float distance)
    {
        step = stepLength;
        double a = Math.Abs((double)stepLength);
        if (!(a > 0) || double.IsInfinity(a) || float.IsNaN(distance))
        {
            turn = 0;
            return;
        }
        double estimate = Math.Ceiling(distance / a);
        long k = estimate < 1 ? 1 : estimate > long.MaxValue / 8 ? long.MaxValue / 8 : (long)estimate;
        while (k > 1 && (k - 1) * a >= distance) k--;
        while (k * a < distance) k++;
        turn = k;
    }

    /// <summary>How far along its axis (in axis units, signed) it is after <paramref name="steps"/> steps; <paramref name="back"/> when it is heading back.</summary>
    public readonly float Offset(long steps, out bool back)
    {
        back = false;
        if (turn == 0 || steps <= 0) return 0;
        long r = steps % (4 * turn);
        long m;
        if (r < turn) m = r;
        else if (r < 3 * turn)
        {
            m = 2 * turn - r;
            back = true;
        }
        else m = r - 4 * turn;
        return (float)(m * (double)step);
    }

    /// <summary>Times it has turned about in <paramref name="steps"/> steps.</summary>
    public readonly long Turns(long steps) => turn == 0 || steps < turn ? 0 : (steps - turn) / (2 * turn) + 1;

    /// <summary>The step count of the walk's point at this fraction (0..1, wrapped) of the whole walk.</summary>
    public readonly long StepsAt(float fraction)
    {
        if (turn == 0) return 0;
        double f = fraction - Math.Floor(fraction);
        return (long)Math.Round(f * Period) % Period;
    }
}
