using Velmora;
using Velmora.Platform.Core;
using Velmora.Platform.Device;

// The build's configuration is checked before anything runs; the message names the field, never its value.
try
{
    _ = BuildConfig.Current;
}
catch (BuildConfigException e)
{
    Console.Error.WriteLine("velmora: " + e.Message);
    return 2;
}

ComponentTypes.RegisterAll();
var host = new HeadlessHost();
var frames = 60;
host.Step(frames);
Console.WriteLine($"ran {frames} headless frames; {host.Engine.Objects.Count} objects");
return 0;
