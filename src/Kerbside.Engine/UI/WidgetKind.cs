namespace Kerbside.Engine.UI;

/// <summary>What a drawn widget is, for the drawing backend.</summary>
public enum WidgetKind
{
    Image,
    Text,
}
