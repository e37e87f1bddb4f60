using BayDriver.Engine.Input;

namespace BayDriver.Desktop.Scripting;

/// <summary>
/// One line of a script. <see cref="Text"/> is the scene, button or path; <see cref="Seconds"/>
/// the wait or the timeout. An unquoted <c>wait-scene</c> keeps its whole text and a NaN timeout
/// until the runner knows the build's scenes (a scene name may end in a number: "lvl 1").
/// </summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Text = "", float Seconds = 0f, Key Key = Key.None, bool On = false);
