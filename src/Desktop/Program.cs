using Tamblewick.Engine;

using var host = new EngineHost(new HostOptions());
for (var i = 0; i < 3; i++) host.Step(1f / 60);
Console.WriteLine("ok");
