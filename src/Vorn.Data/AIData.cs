/*
 * Holds one entry of ai.json, which BuiltInData deserializes by exact, case-sensitive field name,
 * so renaming a field here without the table makes loading throw, while a field the entry omits
 * silently stays 0, or "" for id.
 */
namespace Vorn.Data;

/// <summary>One bot behaviour profile; the chances are percentages from 0 to 100.</summary>
public class AIData
{
    public string id = "";
    public float create;
    public float AI_check;
    public float t_ignore;
    public float t_action;
    public float d_check;
    public float d_run;
    public float d_attack;
    public float d_chase;
    public float m_ignore;
    public float m_check;
    public float f_ignore;
    public float f_run;
    public float f_move;
    public float c_ignore;
    public float c_attack;
    public float c_move;
    public float e_ignore;
    public float e_get;
    public float d_booster;
    public float f_booster;
    public float c_booster;
}
