namespace Novaro;

/// <summary>Kind interface of argument-free awake systems.</summary>
public interface IAwakeSystem : ISystemType
{
    void Run(Entity o);
}

/// <summary>Kind interface of awake systems taking one argument of type <typeparamref name="A"/>.</summary>
public interface IAwakeSystem<A> : ISystemType
{
    void Run(Entity o, A a);
}

/// <summary>Kind interface of awake systems taking two arguments.</summary>
public interface IAwakeSystem<A, B> : ISystemType
{
    void Run(Entity o, A a, B b);
}

/// <summary>Kind interface of awake systems taking three arguments.</summary>
public interface IAwakeSystem<A, B, C> : ISystemType
{
    void Run(Entity o, A a, B b, C c);
}

/// <summary>Kind interface of awake systems taking four arguments.</summary>
public interface IAwakeSystem<A, B, C, D> : ISystemType
{
    void Run(Entity o, A a, B b, C c, D d);
}

/// <summary>Base of an argument-free awake system for entities of exactly class <typeparamref name="T"/>.</summary>
[ObjectSystem]
public abstract class AwakeSystem<T> : IAwakeSystem where T : Entity
{
    public virtual void Run(Entity o) => Awake((T)o);

    public virtual SystemType system_type => Novaro.SystemType.Awake;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IAwakeSystem);

    protected abstract void Awake(T self);
}

/// <summary>Base of an awake system with one argument; it runs only for awakes given exactly that argument type.</summary>
[ObjectSystem]
public abstract class AwakeSystem<T, A> : IAwakeSystem<A> where T : Entity
{
    public virtual void Run(Entity o, A a) => Awake((T)o, a);

    public virtual SystemType system_type => Novaro.SystemType.Awake;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IAwakeSystem<A>);

    protected abstract void Awake(T self, A a);
}

/// <summary>Base of an awake system with two arguments.</summary>
[ObjectSystem]
public abstract class AwakeSystem<T, A, B> : IAwakeSystem<A, B> where T : Entity
{
    public virtual void Run(Entity o, A a, B b) => Awake((T)o, a, b);

    public virtual SystemType system_type => Novaro.SystemType.Awake;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IAwakeSystem<A, B>);

    protected abstract void Awake(T self, A a, B b);
}

/// <summary>Base of an awake system with three arguments.</summary>
[ObjectSystem]
public abstract class AwakeSystem<T, A, B, C> : IAwakeSystem<A, B, C> where T : Entity
{
    public virtual void Run(Entity o, A a, B b, C c) => Awake((T)o, a, b, c);

    public virtual SystemType system_type => Novaro.SystemType.Awake;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IAwakeSystem<A, B, C>);

    protected abstract void Awake(T self, A a, B b, C c);
}

/// <summary>Base of an awake system with four arguments.</summary>
[ObjectSystem]
public abstract class AwakeSystem<T, A, B, C, D> : IAwakeSystem<A, B, C, D> where T : Entity
{
    public virtual void Run(Entity o, A a, B b, C c, D d) => Awake((T)o, a, b, c, d);

    public virtual SystemType system_type => Novaro.SystemType.Awake;

    public virtual Type Type() => typeof(T);

    public virtual Type SystemType() => typeof(IAwakeSystem<A, B, C, D>);

    protected abstract void Awake(T self, A a, B b, C c, D d);
}
