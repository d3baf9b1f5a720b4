using Motoville.Engine.Core;

namespace Motoville.Engine.UI;

public static class UiExtensions
{
    /// <summary>The object's <see cref="RectLayout"/>, added when missing.</summary>
    public static RectLayout Rect(this GameObject go) => go.GetComponent<RectLayout>() ?? go.AddComponent<RectLayout>();

    /// <summary>The <see cref="RectLayout"/> of the component's object, added when missing.</summary>
    public static RectLayout Rect(this Component c) => c.GameObject.Rect();
}
