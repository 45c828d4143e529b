using System.Numerics;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Farhollow.Game.UI.Widgets;

/// <summary>
/// A one-line text input: a tap focuses it and puts the caret there (a drag selects), typed
/// text from the frame's snapshot goes in at the caret, the editing keys move and delete, and
/// Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V select all, copy, cut and paste. Enter submits and lets go
/// of the focus; Escape or a press elsewhere lets go too. No input method: what the keyboard
/// types arrives as it is. The text scrolls sideways to keep the caret in view.
/// </summary>
/// <remarks>
/// Children made when the component is put on its node: "Text", "Placeholder", "Selection" and
/// "Caret". One input has the focus at a time (<see cref="Focused"/>). Main thread only.
/// </remarks>
public sealed class TextInput : UIComponent, IPointerHandler, IKeyHandler, IKeepsPointerDrag
{
    private readonly TextEditState state = new();
    private Text textView = null!;
    private Text placeholderView = null!;
    private UINode textNode = null!;
    private UINode caretNode = null!;
    private UINode selectionNode = null!;
    private bool selecting;
    private bool pressedThisFrame;
    private float blink;
    private float scrollX;
    private long textFrame = -1;
    private string placeholderText = "";
    private float? size;
    private Raylib_cs.Color? colour;

    /// <summary>Where cut and copied text goes: the system clipboard while the window is open; tests put their own here.</summary>
    public static IClipboard Clipboard { get; set; } = new SystemClipboard();

    /// <summary>The input that takes typed text now, if any.</summary>
    public static TextInput? Focused { get; private set; }

    public bool interactable = true;
    /// <summary>Space between the frame's edges and the text.</summary>
    public float padding = 12;
    public float caretWidth = 2;
    public float blinkSeconds = 0.5f;

    /// <summary>Runs after every change of the text, with the new text.</summary>
    public event Action<string>? onValueChanged;
    /// <summary>Runs when Enter is pressed, with the text.</summary>
    public event Action<string>? onSubmit;
    /// <summary>Runs when the input loses the focus, with the text.</summary>
    public event Action<string>? onEndEdit;

    public override void Awake()
    {
        var theme = Theme.Current;
        node.clipChildren = true;
        selectionNode = new UINode("Selection", node);
        selectionNode.AddComponent(new Image { color = theme.Colors.Selection, raycast = false });
        selectionNode.SetActive(false);
        textNode = new UINode("Text", node);
        textView = textNode.AddComponent(new Text
        {
            fontSize = size ?? theme.FontSizes.Body, alignment = TextAnchor.MiddleLeft, wrap = false, supportRichText = false,
            color = colour ?? theme.Colors.Text,
        });
        var placeholderNode = new UINode("Placeholder", node).Stretch(padding, 0, padding, 0);
        placeholderView = placeholderNode.AddComponent(new Text
        {
            fontSize = size ?? theme.FontSizes.Body, alignment = TextAnchor.MiddleLeft, wrap = false, supportRichText = false,
            color = theme.Colors.TextDim,
        });
        placeholderView.text = placeholderText;
        caretNode = new UINode("Caret", node);
        caretNode.AddComponent(new Image { color = theme.Colors.Text, raycast = false });
        caretNode.SetActive(false);
        Arrange();
    }

    /// <summary>The input takes presses over its whole rectangle.</summary>
    public override bool raycastTarget => true;

    public TextEditState State => state;

    /// <summary>The entered text; setting it (cleaned and cut to the limit) runs <see cref="onValueChanged"/> when it differs.</summary>
    public string text
    {
        get => state.Text;
        set => Edit(() => state.Text = value);
    }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value)
    {
        state.Text = value;
        Arrange();
    }

    /// <summary>The most 16-bit characters the input takes; 0 for no limit of its own. A dialog that alerts on a long text leaves this at 0 and checks the length itself.</summary>
    public int characterLimit
    {
        get => state.CharacterLimit;
        set => Edit(() => state.CharacterLimit = value);
    }

    /// <summary>Changes the state from code; the listeners hear of it when the text differs afterwards.</summary>
    private void Edit(Action change)
    {
        var before = state.Text;
        change();
        if (state.Text != before) Changed();
        else Arrange();
    }

    /// <summary>The grey text shown while the input is empty.</summary>
    public string placeholder
    {
        get => placeholderText;
        set
        {
            placeholderText = value ?? "";
            if (placeholderView != null) placeholderView.text = placeholderText;
        }
    }

    public float fontSize
    {
        get => size ?? textView?.fontSize ?? Theme.Current.FontSizes.Body;
        set
        {
            size = value;
            if (textView == null) return;
            textView.fontSize = value;
            placeholderView.fontSize = value;
            Arrange();
        }
    }

    public Raylib_cs.Color textColor
    {
        get => colour ?? textView?.color ?? Theme.Current.Colors.Text;
        set
        {
            colour = value;
            if (textView != null) textView.color = value;
        }
    }

    public bool isFocused => Focused == this;

    public void Focus()
    {
        if (!interactable || Focused == this) return;
        Focused?.Blur();
        Focused = this;
        blink = 0;
        Arrange();
    }

    public void Blur()
    {
        if (Focused != this) return;
        Focused = null;
        selecting = false;
        state.SetCaret(state.Caret, false);
        Arrange();
        onEndEdit?.Invoke(state.Text);
    }

    public void OnPointerDown(UIRoot root)
    {
        if (!interactable) return;
        pressedThisFrame = true;
        var extend = isFocused && root.Input.shift;
        Focus();
        state.SetCaret(IndexAtPointer(root), extend);
        selecting = true;
        blink = 0;
        Arrange();
    }

    public void OnPointerUp(UIRoot root) => selecting = false;

    public void OnPointerClick(UIRoot root) { }

    public bool OnKey(KeyboardKey key)
    {
        if (!isFocused) return false;
        var input = node.Root?.Input;
        var shift = input?.shift ?? false;
        var control = input?.control ?? false;
        var changed = false;
        switch (key)
        {
            case KeyboardKey.Left: state.MoveLeft(shift); break;
            case KeyboardKey.Right: state.MoveRight(shift); break;
            case KeyboardKey.Home: state.MoveHome(shift); break;
            case KeyboardKey.End: state.MoveEnd(shift); break;
            case KeyboardKey.Backspace: changed = state.Backspace(); break;
            case KeyboardKey.Delete: changed = state.Delete(); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter:
                onSubmit?.Invoke(state.Text);
                Blur();
                return true;
            case KeyboardKey.Escape:
                Blur();
                return true;
            case KeyboardKey.A when control: state.SelectAll(); break;
            case KeyboardKey.C when control: state.Copy(Clipboard); break;
            case KeyboardKey.X when control: changed = state.Cut(Clipboard); break;
            case KeyboardKey.V when control: changed = state.Paste(Clipboard); break;
            default:
                // Other keys arrive as typed text; keys pressed with Ctrl are kept from the screens behind.
                return control;
        }
        blink = 0;
        if (changed) Changed();
        else Arrange();
        return true;
    }

    /// <summary>Takes the frame's typed text while focused (text typed with Ctrl held is a shortcut, not text).</summary>
    public bool OnText(string typed)
    {
        if (!isFocused) return false;
        var root = node.Root;
        if (root?.Input.control == true) return true;
        // Whether the root hands the text over or the input reads the snapshot, a frame's text goes in once.
        var frame = root?.FrameNumber ?? -1;
        if (frame >= 0 && frame == textFrame) return true;
        textFrame = frame;
        blink = 0;
        if (state.Insert(typed)) Changed();
        return true;
    }

    public override void Update()
    {
        var root = node.Root;
        if (root == null) return;
        var input = root.Input;
        if (isFocused)
        {
            if (!interactable || (input.pressed && !pressedThisFrame)) Blur();
            else
            {
                if (selecting && input.held) state.SetCaret(IndexAtPointer(root), true);
                if (input.typed.Length > 0) OnText(input.typed);
                blink += root.Clock.deltaTime;
                Arrange();
            }
        }
        pressedThisFrame = false;
    }

    public override void OnDestroy()
    {
        if (Focused == this) Focused = null;
    }

    private void Changed()
    {
        Arrange();
        onValueChanged?.Invoke(state.Text);
    }

    private ITextMeasurer Measurer => node.Root?.Measurer ?? new FixedTextMeasurer();

    private int IndexAtPointer(UIRoot root)
    {
        var local = node.WorldTransform.ApplyInverse(root.PointerPosition);
        var x = local.X - node.LocalRect.x - padding + scrollX;
        return TextEditState.IndexAt(state.Text, x, Measurer, textView.fontSize);
    }

    /// <summary>Places the text, caret and selection for the present state.</summary>
    private void Arrange()
    {
        if (textView == null) return; // set up before the component is on its node
        var measurer = Measurer;
        var value = state.Text;
        var size = textView.fontSize;
        var inner = Math.Max(0, node.LocalRect.width - 2 * padding);
        var caretX = TextEditState.XOf(value, state.Caret, measurer, size);
        var width = TextEditState.XOf(value, value.Length, measurer, size);
        // Keep the caret in view; scroll back when the text got shorter.
        if (caretX - scrollX > inner) scrollX = caretX - inner;
        if (caretX - scrollX < 0) scrollX = caretX;
        scrollX = Math.Clamp(scrollX, 0, Math.Max(0, width + caretWidth - inner));
        if (textView.text != value) textView.SetPlainText(value);
        var left = padding - scrollX;
        PlaceLeft(textNode, left, Math.Max(width, inner) + caretWidth, 0);
        placeholderView.node.SetActive(value.Length == 0);
        var lineHeight = measurer.LineHeight(size);
        var showCaret = isFocused && !state.HasSelection && (blinkSeconds <= 0 || (int)(blink / blinkSeconds) % 2 == 0);
        caretNode.SetActive(showCaret);
        if (showCaret) PlaceLeft(caretNode, left + caretX, caretWidth, lineHeight);
        selectionNode.SetActive(state.HasSelection);
        if (state.HasSelection)
        {
            var from = TextEditState.XOf(value, state.SelectionStart, measurer, size);
            var to = TextEditState.XOf(value, state.SelectionEnd, measurer, size);
            PlaceLeft(selectionNode, left + from, to - from, lineHeight);
        }
    }

    /// <summary>Puts a child at a distance from the left edge, centred vertically; a height of 0 stretches it.</summary>
    private static void PlaceLeft(UINode child, float x, float width, float height)
    {
        child.anchorMin = new Vector2(0, height > 0 ? 0.5f : 0);
        child.anchorMax = new Vector2(0, height > 0 ? 0.5f : 1);
        child.offsetMin = new Vector2(x, -height / 2);
        child.offsetMax = new Vector2(x + width, height / 2);
    }
}
