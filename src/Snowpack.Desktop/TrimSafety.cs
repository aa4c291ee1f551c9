using System.Diagnostics.CodeAnalysis;

// The renderer makes one of each drawer, hook, camera source and sprite art it finds among this
// assembly's types. The project file roots the whole assembly, so in the precompiled build every
// such type, and its constructor, is still there to be found.
[module: UnconditionalSuppressMessage("Trimming", "IL2026", Scope = "member", Target = "M:Snowpack.Desktop.Rendering.Renderer.Discover", Justification = "Snowpack.Desktop is a trimmer root: all its types are kept.")]
[module: UnconditionalSuppressMessage("Trimming", "IL2070", Scope = "member", Target = "M:Snowpack.Desktop.Rendering.Renderer.Discover", Justification = "Snowpack.Desktop is a trimmer root: all its constructors are kept.")]
[module: UnconditionalSuppressMessage("Trimming", "IL2067", Scope = "member", Target = "M:Snowpack.Desktop.Rendering.Renderer.Discover", Justification = "Snowpack.Desktop is a trimmer root: all its constructors are kept.")]
