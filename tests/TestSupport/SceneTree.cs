using Matgo.Engine;

namespace Matgo.Tests.Support;

/// <summary>An object's tree as lines, one an object by its path, so two builds of a screen compare line by line.</summary>
public static class SceneTree
{
    /// <param name="describe">What each line tells of its object after its path.</param>
    public static List<string> Lines(Transform root, Func<SceneObject, string> describe)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var o = t.SceneObject;
            lines.Add($"{path}/{o.Name} {describe(o)}");
            foreach (var child in t.Children) Walk(child, path + "/" + o.Name);
        }
        Walk(root, "");
        return lines;
    }

    /// <summary>The object's kinds of component, in their order.</summary>
    public static string Kinds(SceneObject o) => "[" + string.Join(",", o.GetComponents<Component>().Select(c => c.GetType().Name)) + "]";
}
