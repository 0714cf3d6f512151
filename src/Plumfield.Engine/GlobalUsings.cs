global using Debug = Plumfield.Engine.Core.Debug;
global using Random = Plumfield.Engine.Core.Random;
