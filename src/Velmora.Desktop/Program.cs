using Velmora;
using Velmora.Platform.Core;

ComponentTypes.RegisterAll();
var host = new HeadlessHost();
var frames = 60;
host.Step(frames);
Console.WriteLine($"ran {frames} headless frames; {host.Engine.Objects.Count} objects");
