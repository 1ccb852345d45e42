using System.Numerics;

namespace Nosh.Engine.Navigation;

/// <summary>
/// Keeps walking agents out of one another: a step that would bring an agent into another's
/// circle goes round it instead, keeping to the right, so that two agents walking at each
/// other pass side by side. Agents that do not obstruct (a character hidden in a plant) are
/// walked past as if they were not there.
/// </summary>
internal static class AgentSpacing
{
    /// <summary>
    /// Where <paramref name="agent"/> should end a step from <paramref name="from"/> to
    /// <paramref name="to"/>; <paramref name="blocked"/> tells whether another agent stood in the way.
    /// </summary>
    public static Vector2 Step(NavAgent agent, Vector2 from, Vector2 to, bool keepRight, out bool blocked)
    {
        blocked = false;
        var step = to - from;
        var length = step.Length();
        if (length < 1e-6f) return to;
        var heading = step / length;
        var navigation = agent.Scene.Navigation;
        var agents = navigation.Agents;
        // In a crowd, only the agents filed near the step's end can be in its way: the others
        // are passed by below without a change. So of the near ones, the first in the agents'
        // order that would move the end is the one the whole list would have met first; when
        // it moves the end, the agents after it are taken from those near the new end.
        var next = 0;
        var filing = navigation.Filing;
        while (next < agents.Count && filing.IsOpen && filing.Near(agent, to))
        {
            var found = filing.Found;
            var first = agents.Count;
            var rounded = to;
            for (var n = 0; n < found.Length; n++)
            {
                var i = found[n];
                if (i < next || i > first) continue;
                // The filing found it near and in the way of others: only the going round is left.
                var centre = filing.PlaceOf(i);
                var end = to;
                if (!GoRound(agent.Radius + agents[i].Radius, centre, to - centre, from, ref end, heading, length, keepRight)) continue;
                first = i;
                rounded = end;
            }
            next = first + 1;
            if (first == agents.Count) break;
            blocked = true;
            to = rounded;
        }
        for (var i = next; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == agent) continue;
            var position = other.Owner.Position;
            if (Meet(agent, other, new Vector2(position.X, position.Z), from, ref to, heading, length, keepRight)) blocked = true;
        }
        if (!blocked) return to;
        // Never more than the step itself, nor a jump off it.
        var moved = to - from;
        return moved.Length() > length ? from + Vector2.Normalize(moved) * length : to;
    }

    /// <summary>
    /// Whether a step's end <paramref name="offset"/> from another agent's centre is well clear
    /// of their <paramref name="contact"/> distance, past any rounding: passed by without a
    /// change, and without a square root or a walk up its parents, which a crowd would pay for every pair.
    /// </summary>
    internal static bool WellClear(Vector2 offset, float contact) => offset.LengthSquared() > contact * contact * 1.001f + 1e-6f;

    /// <summary>Moves <paramref name="to"/> round <paramref name="other"/>, standing at <paramref name="centre"/> (x, z), if it stands in the way; true when it did.</summary>
    private static bool Meet(NavAgent agent, NavAgent other, Vector2 centre, Vector2 from, ref Vector2 to, Vector2 heading, float length, bool keepRight)
    {
        var contact = agent.Radius + other.Radius;
        var offset = to - centre;
        if (WellClear(offset, contact)) return false;
        if (!other.Obstructs || !other.IsLive) return false;
        return GoRound(contact, centre, offset, from, ref to, heading, length, keepRight);
    }

    /// <summary>
    /// Moves <paramref name="to"/>, <paramref name="offset"/> from an agent at
    /// <paramref name="centre"/> that obstructs and is not well clear, round it if it stands in
    /// the way; true when it did.
    /// </summary>
    private static bool GoRound(float contact, Vector2 centre, Vector2 offset, Vector2 from, ref Vector2 to, Vector2 heading, float length, bool keepRight)
    {
        var distance = offset.Length();
        // Clear of it, or moving away from it: nothing to do. Already inside its circle (one
        // of the two walked through after giving way), it holds nothing: otherwise an agent
        // that stopped there would pin the other against a wall.
        var before = Vector2.Distance(from, centre);
        if (distance >= contact || distance >= before || before < contact) return false;
        // Seen from above, with z up the screen: the right of a heading (x, z) is (z, -x).
        var right = new Vector2(heading.Y, -heading.X);
        var away = distance > 1e-5f ? offset / distance : right;
        to = centre + away * contact;
        if (keepRight) to += right * (length * 0.5f);
        return true;
    }
}
