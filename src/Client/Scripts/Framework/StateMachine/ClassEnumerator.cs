using System.Reflection;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Finds the classes that carry a marker attribute (and implement an interface, when one is given), once, at
/// construction, in the order the modules list their types. A failure stops the search, keeps what was found and is
/// written to the engine's error log.
/// </summary>
public class ClassEnumerator
{
    protected readonly List<Type> m_results = new();
    private readonly Type m_attributeType;
    private readonly Type? m_interfaceType;

    public ClassEnumerator(Type inAttributeType, Type? inInterfaceType, Assembly inAssembly, bool bIgnoreAbstract = true,
        bool bInheritAttribute = false, bool bShouldCrossAssembly = false)
    {
        m_attributeType = inAttributeType;
        m_interfaceType = inInterfaceType;
        try
        {
            if (bShouldCrossAssembly)
            {
                foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
                    CheckInAssembly(assembly, bIgnoreAbstract, bInheritAttribute);
            }
            else
            {
                CheckInAssembly(inAssembly, bIgnoreAbstract, bInheritAttribute);
            }
        }
        catch (Exception ex)
        {
            EngineLog.Error("Error in enumerate classes :" + ex.Message);
        }
    }

    /// <summary>The types found.</summary>
    public List<Type> results => m_results;

    /// <summary>Appends the matching types of one module to <see cref="results"/>.</summary>
    protected void CheckInAssembly(Assembly inAssembly, bool bInIgnoreAbstract, bool bInInheritAttribute)
    {
        foreach (var type in inAssembly.GetTypes())
        {
            if (m_interfaceType != null && !m_interfaceType.IsAssignableFrom(type)) continue;
            if (bInIgnoreAbstract && type.IsAbstract) continue;
            if (!type.IsDefined(m_attributeType, bInInheritAttribute)) continue;
            m_results.Add(type);
        }
    }
}
