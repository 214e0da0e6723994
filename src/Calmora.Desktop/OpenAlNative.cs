/*
 * Gives managed code a typed way into the OpenAL C library without a compile-time import, so a
 * machine without the library yields null and a reason instead of an exception at the first call.
 * Load finds the library, looks up each export by name and wraps it in a delegate whose signature
 * mirrors the C one. The instance then holds those delegates, and callers invoke them like
 * methods. PauseCalls comes later, since it asks an already opened device for two optional
 * functions.
 */
using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>
/// The OpenAL calls the sound output makes, bound at run time to the OpenAL Soft library that
/// ships beside the game (the one MonoGame's packages bring). <see cref="Load"/> is null when the
/// library or one of its functions is missing.
/// </summary>
internal sealed class OpenAlNative
{
    /// <summary>
    /// Given as the value of AL_BUFFER, zero detaches whatever buffer a source holds.
    /// </summary>
    public const int AL_NONE = 0;
    public const int AL_BUFFER = 0x1009;
    public const int AL_GAIN = 0x100A;
    public const int AL_LOOPING = 0x1007;
    public const int AL_SOURCE_STATE = 0x1010;
    /// <summary>
    /// A value that AL_SOURCE_STATE can return, not a parameter to ask for.
    /// </summary>
    public const int AL_PLAYING = 0x1012;
    public const int AL_BUFFERS_QUEUED = 0x1015;
    /// <summary>
    /// Counts the queued buffers already played through; only these can be unqueued, and until then
    /// they still count in AL_BUFFERS_QUEUED.
    /// </summary>
    public const int AL_BUFFERS_PROCESSED = 0x1016;
    public const int AL_SOURCE_RELATIVE = 0x202;
    public const int AL_FORMAT_MONO16 = 0x1101;
    public const int AL_FORMAT_STEREO16 = 0x1103;
    /// <summary>
    /// Shares its number with AL_LOOPING without a clash: this one belongs in the attribute list of
    /// a context, the other in source calls.
    /// </summary>
    public const int ALC_FREQUENCY = 0x1007;

    /// <summary>
    /// A name of 0 asks for the default device; a result of 0 means none was opened.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate nint OpenDeviceFn(nint name);
    /// <summary>
    /// The C boolean is one byte, hence byte here: a plain bool would be marshalled as four. Zero
    /// means failure.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate byte CloseDeviceFn(nint device);
    /// <summary>
    /// Attributes are key and value pairs closed by a 0, such as ALC_FREQUENCY, 48000, 0; null
    /// takes the defaults.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate nint CreateContextFn(nint device, int[]? attributes);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate byte MakeContextCurrentFn(nint context);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void DestroyContextFn(nint context);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate nint GetProcAddressFn(nint device, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void DeviceFn(nint device);
    /// <summary>
    /// The library writes n names starting at the reference, so n must not exceed the room behind
    /// it: 1 for a single variable.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void GenFn(int n, out uint name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void DeleteFn(int n, ref uint name);
    /// <summary>
    /// Takes a reference to the first sample, but size counts bytes: 1024 stereo frames are 2048
    /// shorts, so size is 4096. The library copies the samples before returning.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void BufferDataFn(uint buffer, int format, ref short data, int size, int frequency);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void SourceiFn(uint source, int param, int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void SourcefFn(uint source, int param, float value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void GetSourceiFn(uint source, int param, out int value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void SourceFn(uint source);
    /// <summary>
    /// Serves both directions: queueing reads n names from the reference, unqueueing writes n names
    /// to it.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate void QueueFn(uint source, int n, ref uint buffers);
    /// <summary>
    /// Reading the error also clears it, so a check covers everything since the previous one.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] public delegate int GetErrorFn();

    public required OpenDeviceFn OpenDevice { get; init; }
    public required CloseDeviceFn CloseDevice { get; init; }
    public required CreateContextFn CreateContext { get; init; }
    public required MakeContextCurrentFn MakeContextCurrent { get; init; }
    public required DestroyContextFn DestroyContext { get; init; }
    public required GetProcAddressFn GetProcAddress { get; init; }
    public required GenFn GenSources { get; init; }
    public required DeleteFn DeleteSources { get; init; }
    public required GenFn GenBuffers { get; init; }
    public required DeleteFn DeleteBuffers { get; init; }
    public required BufferDataFn BufferData { get; init; }
    public required SourceiFn Sourcei { get; init; }
    public required SourcefFn Sourcef { get; init; }
    public required GetSourceiFn GetSourcei { get; init; }
    public required SourceFn SourcePlay { get; init; }
    public required SourceFn SourceStop { get; init; }
    public required QueueFn SourceQueueBuffers { get; init; }
    public required QueueFn SourceUnqueueBuffers { get; init; }
    public required GetErrorFn GetError { get; init; }

    /// <summary>The library's own name on each system, as MonoGame's packages ship it.</summary>
    private static string[] LibraryNames =>
        OperatingSystem.IsWindows() ? ["openal.dll", "soft_oal.dll", "OpenAL32.dll"]
        : OperatingSystem.IsMacOS() ? ["libopenal.dylib", "libopenal.1.dylib"]
        : ["libopenal.so", "libopenal.so.1"];

    /// <summary>The bound calls, or null (with why in <paramref name="problem"/>) when the library cannot be loaded.</summary>
    public static OpenAlNative? Load(out string? problem)
    {
        problem = null;
        var library = LoadLibrary();
        if (library == 0)
        {
            problem = $"no OpenAL library ({string.Join(", ", LibraryNames)})";
            return null;
        }
        try
        {
            // Throws with the bare export name as the message, which the catch below puts into the
            // problem text, as in "the OpenAL library has no alGenBuffers".
            T Bind<T>(string name) where T : Delegate =>
                NativeLibrary.TryGetExport(library, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : throw new EntryPointNotFoundException(name);
            // All or nothing: one missing export abandons the whole object. Nothing here frees the
            // library after success, so the delegates' function pointers stay valid.
            return new OpenAlNative
            {
                OpenDevice = Bind<OpenDeviceFn>("alcOpenDevice"),
                CloseDevice = Bind<CloseDeviceFn>("alcCloseDevice"),
                CreateContext = Bind<CreateContextFn>("alcCreateContext"),
                MakeContextCurrent = Bind<MakeContextCurrentFn>("alcMakeContextCurrent"),
                DestroyContext = Bind<DestroyContextFn>("alcDestroyContext"),
                GetProcAddress = Bind<GetProcAddressFn>("alcGetProcAddress"),
                GenSources = Bind<GenFn>("alGenSources"),
                DeleteSources = Bind<DeleteFn>("alDeleteSources"),
                GenBuffers = Bind<GenFn>("alGenBuffers"),
                DeleteBuffers = Bind<DeleteFn>("alDeleteBuffers"),
                BufferData = Bind<BufferDataFn>("alBufferData"),
                Sourcei = Bind<SourceiFn>("alSourcei"),
                Sourcef = Bind<SourcefFn>("alSourcef"),
                GetSourcei = Bind<GetSourceiFn>("alGetSourcei"),
                SourcePlay = Bind<SourceFn>("alSourcePlay"),
                SourceStop = Bind<SourceFn>("alSourceStop"),
                SourceQueueBuffers = Bind<QueueFn>("alSourceQueueBuffers"),
                SourceUnqueueBuffers = Bind<QueueFn>("alSourceUnqueueBuffers"),
                GetError = Bind<GetErrorFn>("alGetError"),
            };
        }
        catch (EntryPointNotFoundException e)
        {
            problem = $"the OpenAL library has no {e.Message}";
            return null;
        }
    }

    /// <summary>The device's pause and resume (ALC_SOFT_pause_device), null without them.</summary>
    public (DeviceFn pause, DeviceFn resume)? PauseCalls(nint device)
    {
        var pause = GetProcAddress(device, "alcDevicePauseSOFT");
        var resume = GetProcAddress(device, "alcDeviceResumeSOFT");
        // Both or neither, because a device paused without a way to resume would stay silent.
        if (pause == 0 || resume == 0) return null;
        return (Marshal.GetDelegateForFunctionPointer<DeviceFn>(pause), Marshal.GetDelegateForFunctionPointer<DeviceFn>(resume));
    }

    private static nint LoadLibrary()
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        // The last folder covers packages laid out under a broader name: on osx-arm64 the second
        // entry looks in runtimes/osx-arm64/native, the third in runtimes/osx/native.
        string[] folders =
        [
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsLinux() ? "linux-x64" : OperatingSystem.IsMacOS() ? "osx" : "win-x64", "native"),
        ];
        // Names are the outer loop, so an earlier name in any folder beats a later name in the
        // first folder.
        foreach (var name in LibraryNames)
        {
            foreach (var folder in folders)
            {
                var path = Path.Combine(folder, name);
                // A file that exists but won't load, for example one built for another processor,
                // is passed over and the search goes on.
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle)) return handle;
            }
        }
        // Only when no shipped copy loads is the bare name left to the system's own library
        // search, which may find an installed OpenAL.
        foreach (var name in LibraryNames)
        {
            if (NativeLibrary.TryLoad(name, out var byName)) return byName;
        }
        return 0;
    }
}
