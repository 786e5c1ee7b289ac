namespace Engine;

/// <summary>What the player touched last: the keyboard and mouse, or a game pad (prompts and the cursor follow it).</summary>
public enum InputDevice { KeyboardMouse, Pad }
