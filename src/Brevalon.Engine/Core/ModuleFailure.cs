namespace Brevalon.Engine;

/// <summary>An exception from a world module's step that ended the run, with the one line that says so.</summary>
public sealed class ModuleFailure(string module, string step, Exception exception)
{
    public string Module { get; } = module;

    public string Step { get; } = step;

    public Exception Exception { get; } = exception;

    /// <summary>"The run stopped: PhysicsWorld failed in its fixed step (object 'Chairs/Chair1'): ...", one line.</summary>
    public string Message
    {
        get
        {
            var inner = Exception is ModuleStepException m ? m.InnerException ?? m : Exception;
            var about = Exception is ModuleStepException { About: { } a } ? $" ({a})" : "";
            var text = inner.Message.ReplaceLineEndings(" ");
            if (text.Length > 300) text = text[..299] + "…";
            return $"The run stopped: {Module} failed in its {Step}{about}: {inner.GetType().Name}: {text}";
        }
    }
}

/// <summary>An exception a module raises from its step, naming what it concerns (the object whose body failed).</summary>
public sealed class ModuleStepException(string? about, Exception inner) : Exception(inner.Message, inner)
{
    /// <summary>"object 'Chairs/Chair1'", or null when nothing in particular is to blame.</summary>
    public string? About { get; } = about;
}
