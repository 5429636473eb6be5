using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.Menus;

/// <summary>
/// The nodes of the window menus (pause, settings, controls): a modal dimmer over the whole window, a box
/// with a title, a window of <see cref="VisibleRows"/> rows that scrolls with the focus, a message line and
/// a hint line. One surviving root, hidden while no menu is open; each row is a button for the mouse, with
/// "&lt;" and "&gt;" beside a value.
/// </summary>
internal sealed class OverlayView
{
    public const int VisibleRows = 11;
    public const int Layer = 3000;

    private const float RowsTop = -380f;
    private const float RowsHeight = VisibleRows * 66f - 6f;
    private const float TrackX = 615f;

    private static readonly Color rowColor = new(0.16f, 0.2f, 0.3f, 0.95f);
    private static readonly Color focusColor = new(0.95f, 0.65f, 0.1f, 0.98f);
    private static readonly Color headingColor = new(0.6f, 0.75f, 1f);
    private static readonly Color greyText = new(0.55f, 0.55f, 0.6f);

    private readonly Row[] rows = new Row[VisibleRows];
    private readonly TextLabel title;
    private readonly TextLabel message;
    private readonly TextLabel hint;
    private readonly SceneNode track;
    private readonly UIPanel thumb;

    public OverlayView()
    {
        Root = new SceneNode("WindowMenus");
        Root.AddComponent(new UIPanel { fullScreen = true, modal = true, color = new Color(0f, 0f, 0f, 0.55f), layer = Layer });
        // opaque: a screen opened over another (the garage's settings panel) must not show its texts through
        Child(Root, "Box").AddComponent(new UIPanel { width = 1300f, height = 1010f, color = new Color(0.05f, 0.07f, 0.12f, 1f), layer = Layer + 1 });
        title = Label(Root, "Title", 0f, -445f, 1200f, 90f, 64f, 0);
        for (int i = 0; i < VisibleRows; i++)
        {
            float y = -350f + i * 66f;
            var node = Child(Root, "Row" + i);
            var button = node.AddComponent(new UIButton { button = RowButton(i), width = 1180f, height = 60f, y = y, color = rowColor, layer = Layer + 2, hoverLook = false });
            var less = Child(node, "Less");
            less.AddComponent(new UIButton { button = LessButton(i), caption = "<", x = 200f, y = y, width = 60f, height = 52f, fontSize = 34f, color = rowColor, layer = Layer + 3 });
            var more = Child(node, "More");
            more.AddComponent(new UIButton { button = MoreButton(i), caption = ">", x = 555f, y = y, width = 60f, height = 52f, fontSize = 34f, color = rowColor, layer = Layer + 3 });
            rows[i] = new Row(node, button, Label(node, "Name", -280f, y, 560f, 56f, 36f, -1), Label(node, "Value", 378f, y, 270f, 56f, 36f, 0), less, more);
        }

        message = Label(Root, "Message", 0f, 395f, 1200f, 60f, 34f, 0);
        message.color = new Color(1f, 0.85f, 0.4f);
        hint = Label(Root, "Hint", 0f, 455f, 1200f, 50f, 28f, 0);
        hint.color = new Color(0.75f, 0.8f, 0.9f);

        // beside the rows, a bar whose lit part is the share of the list in sight: more rows lie above or below
        track = Child(Root, "Scroll");
        track.AddComponent(new UIPanel { x = TrackX, y = RowsTop + RowsHeight / 2f, width = 12f, height = RowsHeight, color = new Color(1f, 1f, 1f, 0.15f), layer = Layer + 2 });
        thumb = Child(track, "Thumb").AddComponent(new UIPanel { x = TrackX, width = 12f, color = new Color(0.95f, 0.65f, 0.1f, 0.9f), layer = Layer + 3 });

        // the box is laid out to fill the canvas: it keeps its size at every UI scale (its texts follow the text size)
        FixScale(Root);
        Root.SetActive(false);
    }

    public SceneNode Root { get; }

    public static string RowButton(int i) => rowNames[i];

    public static string LessButton(int i) => lessNames[i];

    public static string MoreButton(int i) => moreNames[i];

    private static readonly string[] rowNames = Names("windowMenuRow");
    private static readonly string[] lessNames = Names("windowMenuLess");
    private static readonly string[] moreNames = Names("windowMenuMore");

    /// <summary>Shows a screen with the focus on row <paramref name="focus"/>, rows from <paramref name="first"/> on.</summary>
    public void Show(MenuScreen screen, int focus, int first, string messageText, string hintText)
    {
        title.Text = screen.Title;
        message.Text = messageText;
        hint.Text = hintText;
        for (int i = 0; i < VisibleRows; i++)
        {
            int index = first + i;
            var view = rows[i];
            if (index >= screen.Rows.Count)
            {
                view.Node.SetActive(false);
                continue;
            }

            var row = screen.Rows[index];
            view.Node.SetActive(true);
            bool usable = row.CanFocus;
            view.Button.color = row.IsHeading ? new Color(0f, 0f, 0f, 0f) : index == focus ? focusColor : rowColor;
            view.Name.Text = row.Name;
            view.Name.color = row.IsHeading ? headingColor : usable ? Color.White : greyText;
            view.Value.Text = row.Value?.Invoke() ?? "";
            view.Value.color = usable ? Color.White : greyText;
            bool steps = row.Change is not null && usable;
            view.Less.SetActive(steps);
            view.More.SetActive(steps);
        }

        int count = screen.Rows.Count;
        track.SetActive(count > VisibleRows);
        if (count > VisibleRows)
        {
            thumb.height = RowsHeight * VisibleRows / count;
            thumb.y = RowsTop + RowsHeight * first / count + thumb.height / 2f;
        }
    }

    /// <summary>Whether more rows lie below the last one in sight.</summary>
    public bool MoreBelow(MenuScreen screen, int first) => screen.Rows.Count > first + VisibleRows;

    private static void FixScale(SceneNode node)
    {
        foreach (var c in node.Components)
        {
            if (c is UIElement e)
            {
                e.followsUiScale = false;
            }
        }

        foreach (var child in node.Children)
        {
            FixScale(child);
        }
    }

    private static string[] Names(string prefix)
    {
        var names = new string[VisibleRows];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = prefix + i;
        }

        return names;
    }

    private static SceneNode Child(SceneNode parent, string name)
    {
        var node = new SceneNode(name);
        parent.AddChild(node);
        return node;
    }

    private static TextLabel Label(SceneNode parent, string name, float x, float y, float width, float height, float size, int align) =>
        Child(parent, name).AddComponent(new TextLabel { x = x, y = y, width = width, height = height, fontSize = size, align = align, layer = Layer + 4 });

    private sealed record Row(SceneNode Node, UIButton Button, TextLabel Name, TextLabel Value, SceneNode Less, SceneNode More);
}
