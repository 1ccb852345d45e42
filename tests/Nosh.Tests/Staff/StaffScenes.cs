using System.Numerics;
using Nosh.Tests.Game;

namespace Nosh.Tests.Staff;

/// <summary>
/// Staff for the fixture level (where the character stands at (1, 0, 4) on layer 0): a
/// guard or a cook with its cone, animation, agent, bubbles and checkpoints, and walls.
/// Each fragment ends with a comma, as the fixture level's extra objects do.
/// </summary>
internal static class StaffScenes
{
    public const int ObstacleLayer = 6;

    /// <summary>A checkpoint at a point and the point it looks at.</summary>
    public static (Vector3 At, Vector3 Look) Checkpoint(float x, float z, float lookX, float lookZ, float lookY = 0) =>
        (new Vector3(x, 0, z), new Vector3(lookX, lookY, lookZ));

    /// <summary>A guard at <paramref name="at"/> facing <paramref name="yaw"/>, its checkpoints under "/NAME Checkpoints".</summary>
    /// <remarks>Its agent stops 0.6 short of a destination, within the guard's reach of 1.0, so it stands still as it turns.</remarks>
    public static string Guard(string name, Vector3 at, float yaw, (Vector3 At, Vector3 Look)[] checkpoints,
        float viewRadius = 5, float viewAngle = 90, float meshResolution = 1, int edgeResolveIterations = 4, float speed = 2) =>
        StaffObject(name, at, yaw,
            $$"""{ "type": "GuardAI", "Emoji": "Emoji", "FightParticle": "Fight", "GuardCheckpointsParent": "/{{name}} Checkpoints" }, """
            + Cone(viewRadius, viewAngle, meshResolution, edgeResolveIterations), speed, 0.6f,
            """, { "name": "Fight", "components": [ { "type": "ParticleEffect", "Icon": "angry", "Duration": 2 } ] }""")
        + CheckpointsObject(name, checkpoints);

    /// <remarks>Its agent does not turn it, so that every way it faces is the cook's own doing.</remarks>
    public static string Cook(string name, Vector3 at, float yaw, (Vector3 At, Vector3 Look)[] checkpoints, float speed = 2) =>
        StaffObject(name, at, yaw,
            $$"""{ "type": "CookerAI", "Emoji": "Emoji", "CookerCheckPoint": "/{{name}} Checkpoints" }, """ + Cone(5, 90, 1, 4), speed, 0, "", angularSpeed: 0)
        + CheckpointsObject(name, checkpoints);

    /// <summary>A solid box standing on the floor, on the obstacle layer unless told.</summary>
    public static string Wall(string name, Vector3 center, Vector3 size, int layer = ObstacleLayer) => $$"""
        { "name": "{{name}}", "layer": {{layer}}, "position": [{{center.X}}, {{center.Y}}, {{center.Z}}],
          "components": [ { "type": "BoxCollider", "Size": [{{size.X}}, {{size.Y}}, {{size.Z}}] } ] },
        """;

    public static string Cone(float viewRadius, float viewAngle, float meshResolution, int edgeResolveIterations) => $$"""
        { "type": "FovScript", "AIScript": ".", "viewRadius": {{viewRadius}}, "viewAngle": {{viewAngle}},
          "targetMask": [0], "obstacleMask": [{{ObstacleLayer}}], "meshResolution": {{meshResolution}},
          "edgeResolveIterations": {{edgeResolveIterations}}, "edgeDstThreshold": 0.5, "viewMeshFilter": "View" }
        """;

    /// <summary>A staff object: its staff component and cone (<paramref name="components"/>), then the animation, agent, bubbles and cone display.</summary>
    public static string StaffObject(string name, Vector3 at, float yaw, string components, float speed, float stoppingDistance, string moreChildren,
        float angularSpeed = 360) => $$"""
        { "name": "{{name}}", "tag": "AI", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "rotation": [0, {{yaw}}, 0],
          "components": [
            {{components}},
            { "type": "AIAnimationController" },
            { "type": "AnimationStateMachine", "Bools": ["Walk", "Run", "WaiterWalk", "Boxing"] },
            { "type": "NavAgent", "Speed": {{speed}}, "StoppingDistance": {{stoppingDistance}}, "AngularSpeed": {{angularSpeed}}, "Radius": 0.3 } ],
          "children": [
            {{FixtureScenes.EmojiObject()}},
            { "name": "View", "position": [0, 0.02, 0], "components": [ { "type": "ProceduralMesh", "Material": "/Cone Material" } ] }
            {{moreChildren}} ] },
        """;

    private static string CheckpointsObject(string owner, (Vector3 At, Vector3 Look)[] checkpoints)
    {
        var children = checkpoints.Select((c, i) =>
        {
            var look = c.Look - c.At;
            return $$"""
                { "name": "C{{i}}", "position": [{{c.At.X}}, {{c.At.Y}}, {{c.At.Z}}],
                  "children": [ { "name": "Look", "position": [{{look.X}}, {{look.Y}}, {{look.Z}}] } ] }
                """;
        });
        return $$"""{ "name": "{{owner}} Checkpoints", "children": [ {{string.Join(", ", children)}} ] },""";
    }
}
